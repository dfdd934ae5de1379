namespace Burrow.Game.Sound;

/// <summary>An event reference of the older sound data: kept so scenes that carry one still load.</summary>
public sealed class LegacyEventAsset
{
    public string path = "";
    public string id = "";
}
