/*
 * Plays the gameplay tutorial in the mission scene and checks what shows, when it shows and which
 * flags are stored. After the intro the joystick hint comes first, then the look hint, then the
 * level is built; the fire, automatic fire and health steps follow. First starts a mission with
 * the intro on, and the tests then feed inputs under the source name "test" and advance the clock
 * to just before and just after a delay. The script is reached through a static instance, so T
 * makes sense only once a mission exists.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The gameplay tutorial on the first level of the tutorial map, through the real mission scene.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class GameplayTutorialTests
{
    /// <summary>
    /// The steps' flags, compared as one set to show that skipping and finishing leave the same
    /// store.
    /// </summary>
    private static readonly string[] Flags =
        [Keys.GameplayTutorial, Keys.Joystick, Keys.TouchPad, Keys.FireTutorial, Keys.AutoShootTutorial, Keys.HealthTutorial];

    /// <summary>A fresh install's first mission: level 0 of the tutorial map, the intro on screen.</summary>
    private static MissionWorld First(int map = 4, Action<IKeyValueStore>? preset = null)
    {
        var m = new MissionWorld(map, 0, preset, intro: true);
        // The scene gets one frame before a test looks at it.
        m.Frame();
        return m;
    }

    private static TutorialScript T => TutorialScript.ins!;
    private static bool Shown(MissionWorld m, string name) => m.World.IsActive(name);
    /// <summary>
    /// The count tells whether the level is built: 0 before, 1 after, and 2 would mean it was built
    /// twice.
    /// </summary>
    private static int Levels(MissionWorld m) => m.Engine.FindObjectsOfType<LevelManager>(true).Length;

    /// <summary>
    /// Holds an axis for a moment and lets go under the same source name, then runs a frame so that
    /// the release is seen.
    /// </summary>
    private static void Axis(MissionWorld m, string axis, float value, float seconds = 0.1f)
    {
        m.Engine.Input.SetAxis(axis, value, "test");
        m.Advance(seconds);
        m.Engine.Input.SetAxis(axis, 0f, "test");
        m.Frame();
    }

    private static Dictionary<string, int> FlagsOf(MissionWorld m) => Flags.ToDictionary(f => f, f => m.Store.GetInt(f));

    [Fact]
    public void The_intro_shows_its_own_soldier_instead_of_the_player_and_hands_over_at_its_end()
    {
        using var m = First();
        var c = m.Controller;
        Assert.True(T.IntroRunning);
        // The player is switched off through its parent object, so that is the one to check.
        Assert.False(c.PlayerScr!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(T.cutScene!.ActiveSelf);
        Assert.True(T.myPlayer!.ActiveSelf);
        Assert.False(c.GamePlayCanvas!.ActiveSelf);
        Assert.True(Shown(m, "SkipIntro"));
        Assert.Equal(0, Levels(m));

        // A little more than the intro's length, so that its last event has run.
        m.Advance(T.cutScene.GetComponent<TutorialIntro>()!.Duration + 0.05f);
        Assert.False(T.IntroRunning);
        Assert.True(c.PlayerScr.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(T.cutScene.ActiveSelf);
        Assert.False(T.myPlayer.ActiveSelf);
        Assert.False(Shown(m, "SkipIntro"));
        Assert.True(c.GamePlayCanvas.ActiveInHierarchy);
        Assert.True(T.playerCanvasFade!.GetComponent<ClipPlayer>()!.Enabled);
    }

    [Fact]
    public void Each_hint_comes_on_time_and_the_level_is_built_3_seconds_after_the_first_look()
    {
        using var m = First();
        m.Advance(T.cutScene!.GetComponent<TutorialIntro>()!.Duration + 0.02f);
        // With the 0.02 above, this is 0.42 seconds after the intro and the next check is at 0.57,
        // so the hint's half second lies between them.
        m.Advance(0.4f);
        Assert.False(Shown(m, "Joystick Hint"));
        m.Advance(0.15f);
        Assert.True(Shown(m, "Joystick Hint"));
        // The joystick itself is off while its hint is up, and it returns when the look hint takes
        // over and the pads go off instead.
        Assert.False(T.joystick!.ActiveSelf);
        Assert.True(Shown(m, "SkipTutorial"));
        // The touch controls of the normal layer are quiet; the keyboard still moves, and that does the step.
        Assert.All(m.World.Get<TouchInputLayer>().Inputs, b => Assert.False(b.Enabled));
        m.Engine.Input.SetKey(Key.W, true);
        m.Advance(0.1f);
        Assert.Equal(1f, m.Engine.Input.GetAxis(InputNames.MoveY));
        m.Engine.Input.SetKey(Key.W, false);
        m.Frame();
        Assert.Equal(1, m.Store.GetInt(Keys.Joystick));
        // This flag is stored with the first movement, not at the end of the tutorial.
        Assert.Equal(1, m.Store.GetInt(Keys.GameplayTutorial));
        // The waits of 2.8 and 0.3 seconds bracket the 3-second delay, as they do for the level
        // further down.
        m.Advance(2.8f);
        Assert.False(Shown(m, "Look Hint"));
        m.Advance(0.3f);
        Assert.True(Shown(m, "Look Hint"));
        Assert.True(T.joystick.ActiveSelf);
        Assert.False(T.touchPads[0].ActiveSelf);

        Axis(m, InputNames.LookX, 3f, 0.05f);
        Assert.Equal(1, m.Store.GetInt(Keys.TouchPad));
        m.Advance(2.8f);
        Assert.Equal(0, Levels(m));
        m.Advance(0.3f);
        Assert.Equal(1, Levels(m));
        Assert.False(Shown(m, "Look Hint"));
        Assert.True(T.touchPads[0].ActiveSelf);
        Assert.All(m.World.Get<TouchInputLayer>().Inputs, b => Assert.True(b.Enabled));
    }

    [Fact]
    public void The_first_shot_shows_the_automatic_fire_hint_3_seconds_later_and_the_toggle_ends_it()
    {
        // With the joystick and look steps marked done but the tutorial itself not, play starts at
        // the firing step.
        using var m = First(preset: s => { s.SetInt(Keys.Joystick, 1); s.SetInt(Keys.TouchPad, 1); s.SetInt(Keys.GameplayTutorial, 0); });
        // Calls the hand-over directly instead of waiting for the intro to end.
        T.OnMainPlayer();
        m.Advance(1f);
        var autoHand = T.autoShoot!.Transform.Find("Hand")!.GameObject;
        var fireHand = T.fire1!.Transform.Find("Hand")!.GameObject;
        // The test turns the hand on itself, so that the shot has something to switch off.
        fireHand.SetActive(true);
        m.Engine.Input.SetButton(InputNames.Fire, true, "test");
        m.Advance(0.1f);
        m.Engine.Input.SetButton(InputNames.Fire, false, "test");
        Assert.False(fireHand.ActiveSelf);
        Assert.Equal(1, m.Store.GetInt(Keys.FireTutorial));
        // The shot completes its own step only; the automatic fire step waits for the toggle.
        Assert.Equal(0, m.Store.GetInt(Keys.AutoShootTutorial));
        m.Advance(2.8f);
        Assert.False(autoHand.ActiveSelf);
        m.Advance(0.3f);
        Assert.True(autoHand.ActiveSelf);
        m.World.Click("AUTO");
        Assert.False(autoHand.ActiveSelf);
        Assert.Equal(1, m.Store.GetInt(Keys.AutoShootTutorial));
        // The press does the button's normal work as well, turning automatic fire on.
        Assert.Equal(1, m.Store.GetInt(Keys.AutoShoot));
    }

    [Fact]
    public void Looking_around_before_the_joystick_step_is_done_leaves_the_look_pads_on()
    {
        using var m = First();
        T.OnMainPlayer();
        m.Advance(0.6f);
        Assert.True(Shown(m, "Joystick Hint"));
        // Looking first builds the level after its delay, although the joystick hint is still
        // waiting.
        Axis(m, InputNames.LookX, 3f, 0.05f);
        m.Advance(3.2f);
        Assert.Equal(1, Levels(m));
        // The late movement must end the joystick hint without starting the look step again, which
        // would switch the pads off and build a second level.
        Axis(m, InputNames.MoveY, 1f);
        m.Advance(3.2f);
        Assert.False(Shown(m, "Joystick Hint"));
        Assert.False(Shown(m, "Look Hint"));
        Assert.True(T.touchPads[0].ActiveSelf);
        Assert.Equal(1, Levels(m));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void On_another_maps_first_level_the_tutorial_never_builds_the_level_a_second_time(int map)
    {
        using var m = First(map);
        // On these maps the level is there from the first frame, unlike on map 4, so a build by
        // the tutorial would make two.
        Assert.Equal(1, Levels(m));
        T.OnMainPlayer();
        m.Advance(0.6f);
        Axis(m, InputNames.MoveY, 1f);
        Axis(m, InputNames.LookX, 3f, 0.05f);
        // Long enough for both 3-second delays to run out one after the other.
        m.Advance(7f);
        Assert.Equal(1, Levels(m));
    }

    [Fact]
    public void A_later_play_of_the_first_level_still_shows_the_intro_then_builds_the_level_at_once()
    {
        using var m = First(preset: s => s.SetInt(Keys.GameplayTutorial, 1));
        Assert.True(T.IntroRunning);
        m.World.Click("SkipIntro");
        // Checked straight after the click with no time passed, so the level must be built in the
        // press itself.
        Assert.Equal(1, Levels(m));
        Assert.False(T.Enabled);
        m.Advance(1f);
        Assert.False(Shown(m, "Joystick Hint"));
    }

    [Fact]
    public void The_intros_skip_control_ends_it_as_its_last_event_would()
    {
        using var m = First();
        m.World.Click("SkipIntro");
        Assert.False(T.IntroRunning);
        Assert.True(m.Controller.PlayerScr!.Transform.Parent!.GameObject.ActiveSelf);
        m.Advance(0.6f);
        Assert.True(Shown(m, "Joystick Hint"));
        // The gun chosen in the shop is in the player's hands.
        Assert.Equal(m.Store.GetInt(Keys.SelectedWeapon), m.Engine.Find("FPS Weapons")!.GetComponent<PlayerWeapons>()!.currentWeapon);
    }

    /// <summary>Plays every step as a player would, to the health kit at the end.</summary>
    private static void Finish(MissionWorld m)
    {
        // The order is fixed: each wait of 3.1 seconds lets one step's delay run out before the
        // next input is given.
        m.World.Click("SkipIntro");
        m.Advance(0.6f);
        Axis(m, InputNames.MoveY, 1f);
        m.Advance(3.1f);
        Axis(m, InputNames.LookX, 3f, 0.05f);
        m.Advance(3.1f);
        MissionWorld.FreezeSoldiers(m.Engine, guns: false);
        m.Engine.Input.SetButton(InputNames.Fire, true, "test");
        m.Advance(0.1f);
        m.Engine.Input.SetButton(InputNames.Fire, false, "test");
        m.Advance(3.1f);
        m.World.Click("AUTO");
        // Low health starts the last step, which slows time to half until the health kit is used.
        m.Vitals.hitPoints = 20f;
        m.Frame();
        Assert.Equal(0.5f, m.Engine.Time.TimeScale);
        m.Controller.GiveHealth();
        m.Frame();
    }

    /// <summary>
    /// The rows build on each other: "look" plays the joystick step first, and "health" plays both
    /// earlier steps.
    /// </summary>
    [Theory]
    [InlineData("joystick")]
    [InlineData("look")]
    [InlineData("health")]
    public void Skipping_the_tutorial_at_any_step_leaves_the_flags_finishing_it_leaves(string at)
    {
        Dictionary<string, int> finished;
        // A complete run supplies the expected flags, and its world is disposed before the next
        // one starts, as both share the static script instance.
        using (var done = First())
        {
            Finish(done);
            finished = FlagsOf(done);
        }
        // Without this check, two sets of zeros would also compare as equal.
        Assert.All(finished.Values, v => Assert.Equal(1, v));

        using var m = First();
        m.World.Click("SkipIntro");
        m.Advance(0.6f);
        if (at is "look" or "health")
        {
            Axis(m, InputNames.MoveY, 1f);
            m.Advance(3.1f);
            Assert.True(Shown(m, "Look Hint"));
        }
        if (at == "health")
        {
            Axis(m, InputNames.LookX, 3f, 0.05f);
            m.Advance(3.1f);
            m.Vitals.hitPoints = 20f;
            m.Frame();
            m.Frame();
            Assert.Equal(0.5f, m.Engine.Time.TimeScale);
        }
        Assert.True(Shown(m, "SkipTutorial"));
        m.World.Click("SkipTutorial");
        // The flags must be there as soon as the click returns, before another frame runs.
        Assert.Equal(finished, FlagsOf(m));
        m.Advance(1f);
        // Skipping early still has to build the level, and skipping at the health step must not
        // build it again.
        Assert.Equal(1, Levels(m));
        // The health step had slowed time to half, so skipping has to restore it.
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.False(T.AnyHintShown());
        Assert.False(Shown(m, "SkipTutorial"));
        // The steps switch these controls off in turn, so a skip halfway must bring them back.
        Assert.True(T.joystick!.ActiveSelf);
        Assert.True(T.touchPads[0].ActiveSelf);
        Assert.All(m.World.Get<TouchInputLayer>().Inputs, b => Assert.True(b.Enabled));
    }
}
