/*
 * Pins down how InputState turns raw device writes into state that stays fixed for a whole frame.
 * Key, mouse button, touch and gamepad button writes wait for BeginFrame, and named buttons wait
 * for CommitButtons, so every reader between there and EndFrame sees the same answer. Named axes
 * are different: they can be read straight after a write, with no frame in between. Most tests
 * drive a bare InputState through these calls; two run a real engine to check the order in which
 * systems, behaviours and commits take place.
 */
using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.Input;

public class InputStateTests
{
    // One engine-less frame as the engine runs it: commit devices, then (after the feeders) named buttons, let the
    // test read, close the frame.
    private static void Frame(InputState input, Action? during = null)
    {
        // The callback runs after both commits, so a write made inside it only becomes readable in
        // the next Frame call. Tests that use no named buttons may call BeginFrame alone and leave
        // CommitButtons out.
        input.BeginFrame();
        input.CommitButtons();
        during?.Invoke();
        input.EndFrame();
    }

    [Fact]
    public void KeyEdgesLastOneFrameAndHoldsInBetween()
    {
        var input = new InputState();
        input.SetKey(Key.W, true);
        var seen = new List<(bool held, bool down, bool up)>();
        void Read() => seen.Add((input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));
        Frame(input, Read);
        Frame(input, Read);
        // Nothing was written for the second frame, so its (true, false, false) shows that a hold
        // lasts without being repeated. The release then gives (false, false, true): the key
        // already reads as not held in the frame that reports its up edge.
        input.SetKey(Key.W, false);
        Frame(input, Read);
        Frame(input, Read);
        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
    }

    /// <summary>Writes a named button from a system's BeginFrame, as the event system and the device feeders do.</summary>
    private sealed class FeederSystem : EngineSystem
    {
        /// <summary>
        /// A one-shot request from the test: BeginFrame clears it after use, so setting it once
        /// makes one press however many frames follow.
        /// </summary>
        public bool Press;
        /// <summary>
        /// Overwritten every frame, so after a single engine frame it holds the reading taken in
        /// that frame.
        /// </summary>
        public bool SeenWhileFeeding;

        public override void BeginFrame()
        {
            // The read must come before the press. It records what the state still shows while
            // systems are writing, which the test expects to be the previous frame's answer.
            SeenWhileFeeding = Engine.Input.GetButtonDown("Fire");
            if (Press) Engine.Input.PressButtonOnce("Fire", "screen");
            Press = false;
        }
    }

    private sealed class ButtonReader : Behaviour
    {
        public readonly List<int> DownFrames = new();
        /// <summary>
        /// Runs after this reader has done its own check, so a write made here falls in the middle
        /// of the frame's updates, where readers could disagree if writes took effect at once.
        /// </summary>
        public Action? Later;

        protected internal override void Update()
        {
            if (Input.GetButtonDown("Fire")) DownFrames.Add(Time.FrameCount);
            Later?.Invoke();
        }
    }

    [Fact]
    public void A_named_button_written_by_a_system_at_frame_start_is_seen_by_behaviours_that_frame()
    {
        ButtonReader early = null!, late = null!;
        var engine = TestWorld.WithScene(_ =>
        {
            early = new GameObject("Early").AddComponent<ButtonReader>();
            late = new GameObject("Late").AddComponent<ButtonReader>();
        });
        var feeder = engine.AddSystem(new FeederSystem());
        // These idle frames must leave DownFrames empty, because the asserts below compare the
        // whole list and a stray edge would add an entry.
        engine.Frames(2);

        feeder.Press = true;
        engine.Frames(1);
        // After Frames returns, FrameCount still names the frame that just ran, so it equals the
        // number the readers recorded in Update.
        int pressFrame = engine.Time.FrameCount;
        Assert.Equal([pressFrame], early.DownFrames);
        Assert.Equal([pressFrame], late.DownFrames);
        Assert.False(feeder.SeenWhileFeeding); // last frame's state while the feeders write

        // A write from Update reaches every reader in the next frame, never half of them in this one.
        early.Later = () => { early.Later = null; engine.Input.PressButtonOnce("Fire", "behaviour"); };
        // The first of these frames makes the write and the second shows it. If pressFrame is 3,
        // Later writes in frame 4 and both readers record 5. Later clears itself first, so the
        // write happens only once.
        engine.Frames(2);
        Assert.Equal([pressFrame, pressFrame + 2], early.DownFrames);
        Assert.Equal([pressFrame, pressFrame + 2], late.DownFrames);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesStillShowsAsHeldForOneFrame()
    {
        var input = new InputState();
        // Both writes arrive before any frame begins. If only the latest state were kept, the tap
        // would vanish; instead the press shows in the first frame and the release is held over to
        // the second.
        input.SetKey(Key.Space, true);
        input.SetKey(Key.Space, false);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        input.EndFrame();
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
    }

    [Fact]
    public void AWriteDuringAFrameShowsToEveryReaderInTheNextFrame()
    {
        var input = new InputState();
        // Both start as true so that the false results below can only come from the reads inside
        // the frame.
        bool earlyReader = true, lateReader = true;
        Frame(input, () =>
        {
            earlyReader = input.GetKeyDown(Key.E);
            input.SetKey(Key.E, true); // a feeder writing mid-frame
            lateReader = input.GetKeyDown(Key.E);
        });
        Assert.False(earlyReader);
        Assert.False(lateReader);
        // The key is not written again here: the write left over from the previous frame is
        // published by this frame's BeginFrame.
        Frame(input, () =>
        {
            earlyReader = input.GetKeyDown(Key.E);
            lateReader = input.GetKeyDown(Key.E);
        });
        Assert.True(earlyReader);
        Assert.True(lateReader);
    }

    [Fact]
    public void EdgesWorkInRealEngineFramesWithoutAnEventSystem()
    {
        var downs = new List<int>();
        var engine = TestWorld.WithScene(_ =>
        {
            var r = new GameObject("Reader").AddComponent<Recorder>();
            r.OnUpdate = x => { if (x.Input.GetKeyDown(Key.R)) downs.Add(x.Time.FrameCount); };
        });
        engine.Frame(1f / 60);
        engine.Input.SetKey(Key.R, true); // the host writes between frames
        engine.Frame(1f / 60);
        int pressedFrame = engine.Time.FrameCount;
        // The key is never released, so it stays held through these two frames. The list must
        // still have one entry, since the down edge belongs to the first frame after the write
        // alone.
        engine.Frame(1f / 60);
        engine.Frame(1f / 60);
        Assert.Equal(new[] { pressedFrame }, downs);
    }

    /// <summary>
    /// Covers what the parser must tolerate: any letter case, short aliases, spaces around or
    /// inside a name, a bare digit for a digit key, and a punctuation character for its key.
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("w", Key.W)]
    [InlineData("space", Key.Space)]
    [InlineData("SPACE", Key.Space)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("esc", Key.Escape)]
    [InlineData("enter", Key.Enter)]
    [InlineData("return", Key.Enter)]
    [InlineData("1", Key.Digit1)]
    [InlineData("digit9", Key.Digit9)]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("left shift", Key.LeftShift)]
    [InlineData("f12", Key.F12)]
    [InlineData("  q ", Key.Q)]
    [InlineData("-", Key.Minus)]
    [InlineData("grave", Key.Grave)]
    public void ParsesKeyNames(string text, Key expected)
    {
        Assert.True(InputState.TryParseKey(text, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// "none" is refused although Key.None exists, and "42" is refused although .NET enum parsing
    /// accepts numbers as text. The out value must be Key.None on failure, so callers never receive
    /// a leftover key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("none")]
    [InlineData("42")]
    [InlineData("F13")]
    [InlineData("jump")]
    public void RejectsWhatIsNotAKey(string? text)
    {
        Assert.False(InputState.TryParseKey(text, out var key));
        Assert.Equal(Key.None, key);
    }

    /// <summary>
    /// Magnitude decides, but the winner keeps its sign: 0.3 against -0.8 gives -0.8. In the "pad"
    /// case both writes share one source, so 1 is replaced by 0.2 before sources are compared.
    /// </summary>
    [Theory]
    [InlineData(new[] { "touch", "keys" }, new[] { 0.3f, -0.8f }, -0.8f)]
    [InlineData(new[] { "touch", "keys" }, new[] { 0.9f, -0.8f }, 0.9f)]
    [InlineData(new[] { "pad", "pad" }, new[] { 1f, 0.2f }, 0.2f)] // a source's later write replaces its earlier one
    [InlineData(new[] { "a", "b", "c" }, new[] { 0f, 0f, -0.1f }, -0.1f)]
    public void NamedAxisReadsTheSourceWithTheLargestMagnitude(string[] sources, float[] values, float expected)
    {
        var input = new InputState();
        for (int i = 0; i < sources.Length; i++) input.SetAxis("Joystick Move X", values[i], sources[i]);
        Assert.Equal(expected, input.GetAxis("Joystick Move X"));
    }

    [Fact]
    public void ClearingASourceDropsOnlyItsValues()
    {
        var input = new InputState();
        input.SetAxis("Mouse X", 5f, "mouse");
        input.SetAxis("Mouse X", -1f, "script");
        input.SetButton("Fire", true, "mouse");
        // Before this call the mouse's 5 outweighs the script's -1, so reading -1 afterwards
        // proves that the mouse value is gone and the other source is untouched. The pending press
        // of "Fire" goes with its only source.
        input.ClearSource("mouse");
        Frame(input);
        Assert.Equal(-1f, input.GetAxis("Mouse X"));
        Assert.False(input.GetButton("Fire"));
    }

    [Fact]
    public void UnknownNamesReadZeroAndFalse()
    {
        var input = new InputState();
        Assert.Equal(0f, input.GetAxis("Nope"));
        Assert.False(input.GetButton("Nope"));
        Assert.False(input.GetButtonDown("Nope"));
        Assert.False(input.GetButtonUp("Nope"));
        input.SetButton("Nope", false, "x"); // releasing what was never held is harmless
        // Neither the reads nor the release above may register the name, or asking about unknown
        // buttons would fill the list.
        Assert.Empty(input.ButtonNames);
    }

    [Fact]
    public void NamedButtonEdgesSpanAllSources()
    {
        // A named button counts as held while at least one source holds it, and edges come from
        // that combined state. The mouse presses before the touch lets go, so the handover
        // produces neither an up nor a second down edge.
        var input = new InputState();
        var seen = new List<string>();
        void Read() => seen.Add($"{input.GetButton("Fire")}/{input.GetButtonDown("Fire")}/{input.GetButtonUp("Fire")}");
        input.SetButton("Fire", true, "touch");
        Frame(input, Read); // down
        input.SetButton("Fire", true, "mouse");
        Frame(input, Read); // a second holder adds no edge
        input.SetButton("Fire", false, "touch");
        Frame(input, Read); // still held by the mouse
        input.SetButton("Fire", false, "mouse");
        Frame(input, Read); // released by the last holder
        Assert.Equal(new[] { "True/True/False", "True/False/False", "True/False/False", "False/False/True" }, seen);
    }

    [Fact]
    public void PressButtonOnceHoldsForExactlyOneFrame()
    {
        var input = new InputState();
        // No matching release is written. The three frames must show held with a down edge, then
        // the up edge, then nothing.
        input.PressButtonOnce("Test", "script");
        var seen = new List<string>();
        for (int i = 0; i < 3; i++) Frame(input, () => seen.Add($"{input.GetButton("Test")}/{input.GetButtonDown("Test")}/{input.GetButtonUp("Test")}"));
        Assert.Equal(new[] { "True/True/False", "False/False/True", "False/False/False" }, seen);
    }

    [Fact]
    public void TouchGoesThroughItsPhasesAndThenDisappears()
    {
        // Five frames give only four entries: the touch is listed once more in the frame where it
        // ends and is absent from the fifth. The index in phases therefore matches the frame
        // index.
        var input = new InputState();
        var phases = new List<Pointer>();
        void Read() => phases.AddRange(input.Pointers);
        input.SetTouch(3, new Vector2(10, 10), true);
        Frame(input, Read);
        input.SetTouch(3, new Vector2(15, 12), true);
        Frame(input, Read);
        Frame(input, Read);
        // The release also carries a new position, so the Ended entry still has a delta: (20, 12)
        // minus (15, 12) is (5, 0).
        input.SetTouch(3, new Vector2(20, 12), false);
        Frame(input, Read);
        Frame(input, Read);

        Assert.Equal(new[] { PointerPhase.Began, PointerPhase.Moved, PointerPhase.Stationary, PointerPhase.Ended }, phases.Select(p => p.Phase));
        Assert.Equal(new Vector2(5, 2), phases[1].Delta);
        Assert.Equal(new Vector2(5, 0), phases[3].Delta);
        Assert.All(phases, p => Assert.Equal(new Vector2(10, 10), p.PressPosition));
    }

    [Fact]
    public void CancelledTouchEndsAsCanceled()
    {
        var input = new InputState();
        input.SetTouch(1, Vector2.Zero, true);
        // Lets the touch begin in a frame of its own, so the cancel acts on a pointer that readers
        // have already seen.
        Frame(input);
        input.CancelTouch(1);
        input.BeginFrame();
        Assert.Equal(PointerPhase.Canceled, Assert.Single(input.Pointers).Phase);
    }

    [Fact]
    public void MouseLeftButtonIsPointerMinusOneAndFollowsTheMouse()
    {
        var input = new InputState();
        input.MousePosition = new Vector2(100, 50);
        input.SetMouseButton(0, true);
        Frame(input);
        input.MousePosition = new Vector2(130, 50);
        input.BeginFrame();
        // Holding button 0 creates a pointer that moves with MousePosition, without any SetTouch
        // call. It is found by its reserved id and is left out of TouchCount.
        Assert.True(input.TryGetPointer(InputState.MousePointerId, out var p));
        Assert.Equal(PointerPhase.Moved, p.Phase);
        Assert.Equal(new Vector2(130, 50), p.Position);
        Assert.Equal(0, input.TouchCount);
        Assert.True(input.GetMouseButton(0));
    }

    [Fact]
    public void MouseMovementAndWheelAddUpWithinAFrameAndClearAtItsEnd()
    {
        var input = new InputState();
        // Movements add up to (3 + 2, 1 - 4) = (5, -3) and wheel steps to 2. EndFrame does the
        // clearing, so totals read zero before the next frame begins.
        input.AddMouseDelta(new Vector2(3, 1));
        input.AddMouseDelta(new Vector2(2, -4));
        input.AddMouseWheel(1);
        input.AddMouseWheel(1);
        input.BeginFrame();
        Assert.Equal(new Vector2(5, -3), input.MouseDelta);
        Assert.Equal(2f, input.MouseWheel);
        input.EndFrame();
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(0f, input.MouseWheel);
    }

    [Fact]
    public void LosingFocusReleasesEverythingHeld()
    {
        var input = new InputState();
        input.SetKey(Key.W, true);
        input.SetMouseButton(1, true);
        input.SetGamepadConnected(0, true);
        input.SetGamepadButton(0, GamepadButton.A, true);
        input.SetTouch(2, Vector2.One, true);
        // Everything has to be held in a finished frame first; only then can losing focus produce
        // up edges.
        Frame(input);
        input.HasFocus = false;
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.W));
        Assert.True(input.GetMouseButtonUp(1));
        Assert.True(input.GetGamepadButtonUp(0, GamepadButton.A));
        // The touch ends as Canceled, not Ended, so it can't be taken for a completed tap. It is
        // the only pointer, as mouse button 1 creates none.
        Assert.Equal(PointerPhase.Canceled, Assert.Single(input.Pointers).Phase);
    }

    [Fact]
    public void GamepadsReadPerPadAndMissingPadsReadNothing()
    {
        var input = new InputState();
        // Only pad 1 is connected, so a count of 1 shows that pads are counted and not slots up to
        // the highest index. Reads from an empty slot or from index 7 return zero or false instead
        // of throwing.
        input.SetGamepadConnected(1, true);
        input.SetGamepadAxis(1, GamepadAxis.LeftX, -0.7f);
        input.SetGamepadButton(1, GamepadButton.Start, true);
        input.BeginFrame();
        Assert.Equal(1, input.GamepadCount);
        Assert.Equal(-0.7f, input.GetGamepadAxis(1, GamepadAxis.LeftX));
        Assert.True(input.GetGamepadButtonDown(1, GamepadButton.Start));
        Assert.Equal(0f, input.GetGamepadAxis(0, GamepadAxis.LeftX));
        Assert.False(input.GetGamepadButton(7, GamepadButton.Start));
        // No frame runs after this: disconnecting makes the axis read zero at once.
        input.SetGamepadConnected(1, false);
        Assert.Equal(0f, input.GetGamepadAxis(1, GamepadAxis.LeftX));
    }
}
