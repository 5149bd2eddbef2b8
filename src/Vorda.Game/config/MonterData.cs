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

    /// <summary>
    /// Set when the catalogue is loaded and the price cannot be paid (a negative price, from a
    /// catalogue edited by hand): the card is shown as not for sale and cannot be bought.
    /// Not part of the catalogue file.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool NotForSale { get; set; }

    public MonterData() { }

    /// <summary>The price as a card shows it; a dash for a card whose price cannot be paid.</summary>
    public static string PriceText(MonterData? data) =>
        data is { NotForSale: true } ? "\u2014" : (data?.Price ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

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
