namespace Vorda.Game.Config;

/// <summary>How a theme is unlocked. The numbers are part of the sheet format ("1" reads as RATE).</summary>
public enum TypeReward
{
    NONE = 0,
    RATE = 1,
    VIDEO_REWARD = 2,
}
