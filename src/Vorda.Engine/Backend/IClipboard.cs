namespace Vorda.Engine.Backend;

/// <summary>A screen whose desktop has a clipboard the player can paste from.</summary>
public interface IClipboard
{
    void SetText(string text);
}
