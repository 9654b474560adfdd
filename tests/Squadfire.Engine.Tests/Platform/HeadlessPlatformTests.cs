/*
 * Pins down how web requests, browser launches and the reported memory size behave when an engine
 * runs without a window. Attaching a HeadlessHost to an engine changes its platform: web answers
 * are held until the next frame and addresses are logged instead of opened. The tests therefore
 * create the host before they ask for anything, and one test leaves it out to show the difference.
 */
using System.Collections;
using Squadfire.Engine.Tests.Storage;

namespace Squadfire.Engine.Tests.Platform;

/// <summary>What the machine looks like to a headless run: web answers on a fixed frame, no browser, a settable memory size.</summary>
public sealed class HeadlessPlatformTests : IDisposable
{
    /// <summary>
    /// An upper limit for waits on background loading: a load that hangs fails the assertion
    /// instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Notes the frame number on both sides of the yield, so a test can measure in frames how long
    /// an answer took. The -1 values mean that point has not been reached.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public int AskedAt = -1, AnsweredAt = -1;
        public string? Text;

        public IEnumerator Fetch()
        {
            AskedAt = Time.FrameCount;
            var request = Platform.Web.Get(Url);
            yield return request;
            AnsweredAt = Time.FrameCount;
            Text = request.Text;
        }
    }

    private GameEngine Engine() => new(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = new Logger { Echo = false } });

    [Fact]
    public void Under_the_headless_host_a_web_answer_comes_on_the_next_frame_however_fast_the_disk_was()
    {
        string path = _folder.File("ConsentS1.jpg");
        File.WriteAllText(path, "picture");
        // Repeated with a fresh engine and host because disk timing varies between runs while the
        // frame of the answer must not.
        for (int run = 0; run < 3; run++)
        {
            var engine = Engine();
            var host = new HeadlessHost(engine);
            engine.Catalogue.Register("Test", _ => new GameObject("F").AddComponent<Fetcher>().Url = WebLoader.FileUrl(path));
            engine.Scenes.LoadSceneNow("Test");
            var fetcher = engine.FindObjectOfType<Fetcher>()!;
            host.Run(new HostRunLimits(Frames: 2));

            var request = engine.Platform.Web.Get(WebLoader.FileUrl(path));
            // Waits for the load itself, not for the answer. This removes the race: the data is
            // known to be there, so IsDone being false can only come from the hold.
            Assert.True(request.Loaded.Wait(Patience));
            Assert.False(request.IsDone); // loaded, but held for the next frame
            Assert.Null(request.Text);
            // The routine makes a second request that the test does not wait for, yet one frame
            // must be enough to answer it. Its first part has to run before that frame, or the
            // difference of one frame below could not come out.
            fetcher.StartRoutine(fetcher.Fetch());
            host.Run(new HostRunLimits(Frames: 1));

            Assert.True(request.IsDone);
            Assert.Equal("picture", request.Text);
            Assert.Equal(fetcher.AskedAt + 1, fetcher.AnsweredAt);
            Assert.Equal("picture", fetcher.Text);
        }
    }

    /// <summary>
    /// Failures obey the same hold as successes: a file that was never written and a scheme the
    /// loader does not accept both look pending until the frame runs, then carry their error text.
    /// </summary>
    [Fact]
    public void A_held_request_that_fails_still_answers_on_the_next_frame_with_its_error()
    {
        var engine = Engine();
        _ = new HeadlessHost(engine);
        var missing = engine.Platform.Web.Get(WebLoader.FileUrl(_folder.File("gone.jpg")));
        var refused = engine.Platform.Web.Get("ftp://example.com/x");
        Assert.False(missing.IsDone);
        Assert.False(refused.IsDone);
        engine.Frames(1);
        Assert.Contains("not found", missing.Error);
        Assert.Contains("ftp", refused.Error);
    }

    [Fact]
    public void Without_the_headless_host_answers_come_as_soon_as_they_arrive()
    {
        var engine = Engine();
        string path = _folder.File("a.txt");
        File.WriteAllText(path, "x");
        var request = engine.Platform.Web.Get(WebLoader.FileUrl(path));
        // No frame is run here, so completion has to come from the load alone.
        Assert.True(request.Completion.Wait(Patience));
        Assert.True(request.IsDone);
    }

    [Fact]
    public void The_headless_host_opens_no_browser_and_logs_the_address_it_would_open()
    {
        var engine = Engine();
        _ = new HeadlessHost(engine);
        // True is returned although nothing opens, so calling code takes the same path as after a
        // real launch.
        Assert.True(engine.Platform.OpenUrl("https://example.com/privacy?x=1"));
        Assert.Contains(engine.Log.Recent, l => l.Message.Contains("would open https://example.com/privacy?x=1"));

        // A launcher a test set on purpose is kept.
        var opened = new List<string>();
        var other = Engine();
        // Set before the host is constructed, which is the order that matters: the host's
        // constructor must leave an existing launcher in place.
        other.Platform.UrlLauncher = u => { opened.Add(u); return true; };
        _ = new HeadlessHost(other);
        other.Platform.OpenUrl("https://example.com/");
        Assert.Equal(["https://example.com/"], opened);
    }

    [Fact]
    public void A_memory_override_is_reported_until_cleared_and_must_be_positive()
    {
        var log = new Logger { Echo = false };
        using var platform = new PlatformServices(log);
        // Read before any override, as the baseline that clearing must bring back.
        long machine = platform.SystemMemorySizeMb;
        Assert.True(machine > 0);

        platform.MemoryOverrideMb = 512;
        Assert.Equal(512, platform.SystemMemorySizeMb);
        Assert.Throws<ArgumentOutOfRangeException>(() => platform.MemoryOverrideMb = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => platform.MemoryOverrideMb = -4);
        // The two rejected values must leave the earlier 512 in force, so the setter has to check
        // before it stores.
        Assert.Equal(512, platform.SystemMemorySizeMb);
        platform.MemoryOverrideMb = null;
        Assert.Equal(machine, platform.SystemMemorySizeMb);
    }
}
