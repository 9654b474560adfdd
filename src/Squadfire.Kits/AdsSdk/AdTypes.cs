namespace Squadfire.Kits.AdsSdk;

/// <summary>Where a banner sits on the screen; the codes are the ones callers pass as integers.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>Orientation an app-open advert is made for.</summary>
public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}

/// <summary>What kind of size an <see cref="AdSize"/> is.</summary>
public enum AdSizeType
{
    Standard,
    SmartBanner,
    AnchoredAdaptive,
}

/// <summary>A banner's size in density-independent pixels; <see cref="FullWidth"/> stretches it across the screen.</summary>
public sealed record AdSize(int Width, int Height, AdSizeType Type = AdSizeType.Standard)
{
    /// <summary>Width value meaning "the whole screen width".</summary>
    public const int FullWidth = -1;

    /// <summary>The standard banner, 320 x 50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, 300 x 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>The large banner, 320 x 100.</summary>
    public static readonly AdSize LargeBanner = new(320, 100);

    /// <summary>The leaderboard, 728 x 90.</summary>
    public static readonly AdSize Leaderboard = new(728, 90);

    /// <summary>The full-width smart banner; its height follows the screen.</summary>
    public static readonly AdSize SmartBanner = new(FullWidth, 0, AdSizeType.SmartBanner);

    /// <summary>An anchored adaptive banner for the current orientation at the given width (dp), or <see cref="FullWidth"/>.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 0, AdSizeType.AnchoredAdaptive);
}

/// <summary>One advert request: keywords and extras the network may use to pick an advert. Build it with <see cref="Builder"/>.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords, IReadOnlyDictionary<string, string> extras)
    {
        Keywords = keywords;
        Extras = extras;
    }

    /// <summary>Words describing the content around the advert.</summary>
    public IReadOnlyList<string> Keywords { get; }

    /// <summary>Network-specific key/value pairs.</summary>
    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>Builds an <see cref="AdRequest"/>; an unchanged builder gives the empty request.</summary>
    public sealed class Builder
    {
        private readonly List<string> _keywords = new();
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        /// <summary>Adds a keyword.</summary>
        public Builder AddKeyword(string keyword)
        {
            if (!string.IsNullOrWhiteSpace(keyword)) _keywords.Add(keyword);
            return this;
        }

        /// <summary>Adds or replaces an extra.</summary>
        public Builder AddExtra(string key, string value)
        {
            if (!string.IsNullOrEmpty(key)) _extras[key] = value ?? "";
            return this;
        }

        /// <summary>The request.</summary>
        public AdRequest Build() => new(_keywords.ToArray(), new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}

/// <summary>Why an advert could not be shown (or loaded, see <see cref="LoadAdError"/>).</summary>
public class AdError
{
    /// <summary>The error code of an internal failure.</summary>
    public const int InternalError = 0;
    /// <summary>The error code of a request the network refused (bad unit id).</summary>
    public const int InvalidRequest = 1;
    /// <summary>The error code of a request that could not reach the network.</summary>
    public const int NetworkError = 2;
    /// <summary>The error code of a request the network had no advert for.</summary>
    public const int NoFill = 3;
    /// <summary>The error code of a show call on an advert already shown.</summary>
    public const int AdAlreadyUsed = 4;
    /// <summary>The error code of a show call while another full-screen advert is up.</summary>
    public const int AdAlreadyShowing = 5;

    public AdError(int code, string message, string domain = "com.squadfire.houseads")
    {
        Code = code;
        Message = message ?? "";
        Domain = domain;
    }

    /// <summary>One of the error codes above.</summary>
    public int Code { get; }

    /// <summary>A readable reason.</summary>
    public string Message { get; }

    /// <summary>The error domain.</summary>
    public string Domain { get; }

    /// <summary>The readable reason.</summary>
    public string GetMessage() => Message;

    /// <summary>The error code.</summary>
    public int GetCode() => Code;

    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>Why an advert did not load.</summary>
public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message) : base(code, message) { }
}

/// <summary>How exact the value of a paid event is.</summary>
public enum AdValuePrecision
{
    Unknown,
    Estimated,
    PublisherProvided,
    Precise,
}

/// <summary>What an impression earned: <see cref="Value"/> in micros of <see cref="CurrencyCode"/>.</summary>
public sealed record AdValue(long Value, string CurrencyCode, AdValuePrecision Precision);

/// <summary>What a rewarded advert grants when watched to the end.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Whether an adapter finished starting.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}

/// <summary>One mediation adapter's start-up result.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>The result of <see cref="MobileAds.Initialize"/>: every adapter's status by its class name.</summary>
public sealed class InitializationStatus
{
    private readonly IReadOnlyDictionary<string, AdapterStatus> _map;

    public InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> map) => _map = map;

    /// <summary>Adapter class name to status.</summary>
    public IReadOnlyDictionary<string, AdapterStatus> GetAdapterStatusMap() => _map;

    /// <summary>The status of one adapter, or null when there is no such adapter.</summary>
    public AdapterStatus? GetAdapterStatusForClassName(string className) => _map.TryGetValue(className, out var s) ? s : null;
}
