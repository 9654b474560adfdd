using System.Collections;
using System.Globalization;
using Squadfire.Engine;
using Squadfire.Kits.AnalyticsSdk;

namespace Squadfire.Game;

/// <summary>
/// The game's bridge to the analytics SDK: starts the SDK 3 seconds after its scene starts, keeps whether the last
/// connectivity probe reached the internet, and sends the mode and level events. Made once, in the consent scene, and
/// kept across scene loads, so its first probe has answered by the time a mission starts.
/// </summary>
public sealed class FirebaseHandler : Behaviour
{
    /// <summary>The most recently created handler.</summary>
    public static FirebaseHandler? instance;

    /// <summary>The last finished probe got an answer with status 200.</summary>
    public bool NetworkService;

    /// <summary>Seconds from scene start to <see cref="InitFB"/>.</summary>
    public const float InitDelay = 3f;

    /// <summary>A probe answer larger than this is not the small page we asked for.</summary>
    public const long ProbeMaxBytes = 1024 * 1024;

    /// <summary>The handler of <paramref name="engine"/>: <see cref="instance"/> when it belongs there, else the one found in it.</summary>
    public static FirebaseHandler? Of(GameEngine engine)
    {
        var h = instance;
        if (h != null && !h.IsDestroyed && h.Engine == engine) return h;
        return engine.FindObjectOfType<FirebaseHandler>();
    }

    private bool _duplicate;

    /// <summary>Creation: the first handler of a run is kept across scene loads; a later one (the consent scene built again) gives way to it.</summary>
    protected override void Awake()
    {
        foreach (var other in Engine.FindObjectsOfType<FirebaseHandler>(true))
        {
            if (other == this || other.IsDestroyed || other._duplicate) continue;
            _duplicate = true;
            Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!_duplicate) Invoke(nameof(InitFB), InitDelay);
    }

    /// <summary>Starts the SDK when the internet is reachable, then a connectivity probe in any case.</summary>
    public void InitFB()
    {
        if (Platform.InternetReachability != NetworkReachability.NotReachable)
        {
            // The continuation runs on another thread: it calls only the SDK and the (thread-safe) log.
            var log = Log;
            AnalyticsApp.CheckAndFixDependenciesAsync().ContinueWith(check =>
            {
                if (check.IsCompletedSuccessfully && check.Result == DependencyStatus.Available)
                {
                    _ = AnalyticsApp.DefaultInstance;
                    AppAnalytics.SetAnalyticsCollectionEnabled(true);
                }
                else
                {
                    string status = check.IsCompletedSuccessfully ? check.Result.ToString() : LogText.Clause(check.Exception?.GetBaseException().Message);
                    log.Error("Analytics: Could not resolve all analytics dependencies: " + status);
                }
            }, TaskScheduler.Default);
        }
        CheckInternet();
    }

    /// <summary>Starts a new probe and answers with the result of the previous finished one.</summary>
    public bool CheckInternet()
    {
        Action<bool> callback = reached => NetworkService = reached;
        StartRoutine(CheckInternetConnection(callback));
        return NetworkService;
    }

    /// <summary>One probe: a plain request to the probe address; reports true only for an answer with status 200.</summary>
    public IEnumerator CheckInternetConnection(Action<bool> callback)
    {
        ProbesInFlight++;
        try
        {
            if (Platform.InternetReachability == NetworkReachability.NotReachable)
            {
                // With no network the request could only fail; none is sent.
                yield return null;
                callback(false);
                yield break;
            }
            var request = Platform.Web.Get(AnalyticsService.Of(Engine).Settings.ProbeUrl, ProbeMaxBytes);
            yield return request;
            callback(request.Error == null && request.ResponseCode == 200);
        }
        finally
        {
            ProbesInFlight--;
        }
    }

    /// <summary>Probes started and not finished yet.</summary>
    public int ProbesInFlight { get; private set; }

    /// <summary>Sends "Mode_started_" + the mode.</summary>
    public void logLevelStarted(string Mode) =>
        Send(true, "Mode_started_" + Mode, "Analytics: level_started" + Mode);

    /// <summary>Sends "Mode_started_" + the mode + "level_started_" + the level number.</summary>
    public void logLevelStarted(string Mode, string levelNo) =>
        Send(true, "Mode_started_" + Mode + "level_started_" + levelNo, "Analytics: level_started" + Mode + "_" + levelNo);

    /// <summary>Sends "Level_completed_" + the level number.</summary>
    public void logLevelCompleted(string levelNo) =>
        Send(true, "Level_completed_" + levelNo, "Analytics: level_completed_" + levelNo);

    /// <summary>Sends "Mode_completed_" + the mode + "Level_completed_" + the level number.</summary>
    public void logLevelCompleted(string Mode, string levelNo) =>
        Send(true, "Mode_completed_" + Mode + "Level_completed_" + levelNo, "Analytics: level_completed_" + Mode + "_" + levelNo);

    /// <summary>Sends "level_failed_" + the level number; only while the last probe failed.</summary>
    public void logLevelFailed(int levelNo)
    {
        string no = levelNo.ToString(CultureInfo.InvariantCulture);
        Send(false, "level_failed_" + no, "Analytics: level_failed_" + no);
    }

    /// <summary>Sends "Mode_Failed_" + the mode + "Level_Failed_" + the level number.</summary>
    public void logLevelFailed(string Mode, string levelNo) =>
        Send(true, "Mode_Failed_" + Mode + "Level_Failed_" + levelNo, "Analytics: level_Failed_" + Mode + "_" + levelNo);

    /// <summary>Sends the event <paramref name="s"/>; only while the last probe failed.</summary>
    public void LogEvent(string s) => Send(false, s, "Analytics: " + s);

    // Every send starts a probe and decides on the previous one; an error in the SDK is logged and goes no further.
    private void Send(bool whenOnline, string name, string line)
    {
        try
        {
            if (CheckInternet() != whenOnline) return;
            AppAnalytics.LogEvent(name);
            Logging.Log(line);
        }
        catch (Exception e)
        {
            Logging.Log("Analytics: Error in Analytics: " + e.Message);
        }
    }
}
