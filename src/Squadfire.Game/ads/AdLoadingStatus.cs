namespace Squadfire.Game;

/// <summary>Loading state of one advert format.</summary>
public enum AdLoadingStatus
{
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
    NoInventory = 3,
}
