using System.Text.Json.Serialization;

namespace Vorda.Game.Config;

/// <summary>
/// One catalogue entry. The template, image and effect fields are names resolved by the monster
/// stage: a model template, a card image under the content folder and effect templates of the
/// effect pool. An effect slot that is not used is null.
/// </summary>
public sealed class MonterConfig
{
    [JsonRequired]
    public int Id;
    public MonterData? Data;
    public string? MonterPrefab;
    public string? imgSpr;
    public string? fxKame;
    public string? fxSlash;
    public string? fxExplosion;
}
