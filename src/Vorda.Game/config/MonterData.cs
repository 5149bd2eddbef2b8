namespace Vorda.Game.Config;

/// <summary>One card's data: one line of the monster sheet.</summary>
public sealed class MonterData
{
    public int Id;
    public string Name = "";
    public int Atk;
    public int Def;
    public string Description = "";
    public int Price;

    public MonterData() { }

    /// <summary>From a parsed sheet row; a row without "Id", "Atk", "Def" or "Price" throws.</summary>
    public MonterData(IDictionary<string, object> row)
    {
        Id = JsonObjectExtensions.parseJsonInt(row, "Id");
        Name = JsonObjectExtensions.parseJsonString(row, "Name");
        Atk = JsonObjectExtensions.parseJsonInt(row, "Atk");
        Def = JsonObjectExtensions.parseJsonInt(row, "Def");
        Description = JsonObjectExtensions.parseJsonString(row, "Description");
        Price = JsonObjectExtensions.parseJsonInt(row, "Price");
    }

    public MonterData(int id, string name)
    {
        Id = id;
        Name = name;
    }
}
