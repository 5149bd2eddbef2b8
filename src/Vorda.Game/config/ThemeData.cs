namespace Vorda.Game.Config;

/// <summary>One background theme of the catalogue.</summary>
public sealed class ThemeData
{
    public int Id;
    public string Name = "";
    public TypeReward Type;

    public ThemeData() { }

    public ThemeData(int id, string name)
    {
        Id = id;
        Name = name;
    }
}
