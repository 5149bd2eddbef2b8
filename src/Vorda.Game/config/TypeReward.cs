namespace Vorda.Game.Config;

/// <summary>How a background theme is unlocked.</summary>
public enum TypeReward
{
    NONE = 0,
    RATE = 1,
    VIDEO_REWARD = 2,
}
