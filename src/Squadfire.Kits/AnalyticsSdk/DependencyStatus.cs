namespace Squadfire.Kits.AnalyticsSdk;

/// <summary>What the dependency check found; only <see cref="Available"/> (0) lets the SDK run.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
