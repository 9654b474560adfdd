/*
 * Runs the player's camera in a small scene, a flat floor with the player rig, and checks wall
 * avoidance, the switch between first and third person, zooming, the dip on landing, pausing and
 * roll return. Each scene test builds its own fixture, waits for the start of the level to pass
 * where that matters, then presses buttons or writes body and camera fields directly. After
 * running frames it reads the camera's state fields. Timing matters throughout, since a button set
 * by a test is seen only from the next frame.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

public class CameraControlTests
{
    private static CombatFixture WithWall(string tag) => new(CombatFixture.Owning(2, 0, 2), build: _ =>
    {
        // The wall's face is 2.3 m behind the pivot, so a sphere of 0.3 m touches it after 2.0 m.
        var wall = new GameObject("Wall") { Tag = tag };
        // The box is 1 m deep, so its centre lies half a metre behind the face. At 4 m high and
        // centred at 2 it stands on the floor.
        wall.Transform.Position = new Vector3(0f, 2f, -2.3f - 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 1f);
    });

    [Theory]
    [InlineData("Untagged", -2.5f)]
    [InlineData("Usable", 0f)]
    [InlineData("NoHitMark", 0f)]
    public void LineOfSight_PullsInForWallsButNotForUsableOrNoHitMark(string tag, float expected)
    {
        var f = WithWall(tag);
        f.Frame();
        // A distance of 4 reaches past the wall's face at 2.3, so there is something to pull in
        // for. A result of 0 means the wall was ignored.
        f.Camera.zoomDistance = 4f;
        float got = f.Camera.AdjustLineOfSight(new Vector3(0f, 2f, 0f), -VectorMath.Forward);
        Assert.Equal(expected, got, 3);
    }

    [Fact]
    public void ThirdPerson_AgainstAWall_IsPulledInByAtLeastTwoAtOnce()
    {
        var f = WithWall("Untagged");
        f.RunPast(1f);
        f.Press(InputNames.ToggleCamera);
        Assert.True(f.Camera.thirdPersonActive);
        f.Frame();
        // These writes pin the start: full distance, no sideways offset and no pull yet. Whatever
        // currentDistance shows after the next frame was therefore gained in that single frame.
        f.Camera.zoomDistance = 4f;
        f.Camera.smoothedDistance = 4f;
        f.Camera.offsetAmt = new Vector2(0f, f.Camera.offsetAmt.Y);
        f.Camera.offset = f.Camera.offsetAmt;
        f.Camera.currentDistance = 0f;
        f.Frame();
        Assert.True(f.Camera.targetDistance < -2.4f && f.Camera.targetDistance > -2.6f, $"target {f.Camera.targetDistance}");
        // With a target of -2.5, one frame must already bring the current value to -2.0 or beyond,
        // not ease towards it slowly.
        Assert.True(f.Camera.currentDistance <= f.Camera.targetDistance + 0.5f + 1e-4f);
        Assert.True(f.Camera.currentDistance <= -1.9f, $"current {f.Camera.currentDistance}");
    }

    [Fact]
    public void Toggle_TapReturnsToFirstPersonHoldOrbits()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(1f);
        f.Press(InputNames.ToggleCamera);
        Assert.True(f.Camera.thirdPersonActive);
        f.Advance(1f);

        f.Engine.Input.SetButton(InputNames.ToggleCamera, true, "test");
        f.Advance(0.4f);
        Assert.True(f.Camera.rotating);
        // The button is now down for 0.7 s in all, too long for a tap, so letting go ends the
        // orbit and leaves third person on.
        f.Advance(0.3f);
        f.Engine.Input.SetButton(InputNames.ToggleCamera, false, "test");
        f.Frame();
        f.Frame();
        Assert.False(f.Camera.rotating);
        Assert.False(f.Camera.tpSwitching);
        Assert.True(f.Camera.thirdPersonActive);

        f.Press(InputNames.ToggleCamera);
        // Press runs two frames, so the return may be under way or already over; both are accepted
        // here.
        Assert.True(f.Camera.tpSwitching || !f.Camera.thirdPersonActive);
        f.Advance(1.5f);
        Assert.False(f.Camera.thirdPersonActive);
        Assert.False(f.Camera.tpState);
    }

    [Fact]
    public void LandingDip_GoesDownThenUpOverLandTime()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.Advance(1f);
        var body = f.Rig.Body;
        // With the body component off, nothing but the test changes the jumping flag, and clearing
        // it stands for the landing.
        body.Enabled = false;
        body.jumping = true;
        f.Advance(0.5f);
        Assert.False(f.Camera.landState);
        body.jumping = false;
        f.Frame();
        // Read only after the frame that noticed the landing, as the samples below are timed from
        // it.
        float start = f.Camera.landStartTime;
        Assert.True(f.Camera.landState);
        var samples = new List<(float t, float v, float jump)>();
        for (int i = 0; i < 30; i++)
        {
            f.Frame();
            samples.Add((f.Engine.Time.Time - start, f.Camera.landValue, f.Rig.Sights.jumpAmt));
        }
        // The dip falls until about 0.17 s, rises until about 0.35 s and is then 0. The gaps
        // between the windows leave out the frames around each turning point, where the direction
        // may go either way.
        var down = samples.Where(s => s.t < 0.17f).ToList();
        var up = samples.Where(s => s.t > 0.18f && s.t < 0.34f).ToList();
        for (int i = 1; i < down.Count; i++) Assert.True(down[i].v < down[i - 1].v);
        for (int i = 1; i < up.Count; i++) Assert.True(up[i].v > up[i - 1].v);
        Assert.All(samples.Where(s => s.t > 0.36f), s => Assert.Equal(0f, s.v));
        var deepest = samples.MinBy(s => s.v);
        Assert.Equal(deepest.v * 0.3f, deepest.jump, 4);
    }

    [Theory]
    // zoomed, the cinematic mover has just moved the player, share of the dip handed to the sights
    [InlineData(false, false, 0.3f)]
    [InlineData(true, false, 0.1f)]
    [InlineData(false, true, 0f)]
    public void LandingDip_HandsTheSightsAShareOfTheDip(bool zoomed, bool justMoved, float share)
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        // Held before the wait, so the zoom has settled by the time of the landing.
        if (zoomed) f.Hold(InputNames.Zoom, true);
        f.Advance(1f);
        var body = f.Rig.Body;
        body.Enabled = false;
        body.jumping = true;
        f.Advance(0.5f);
        Assert.Equal(zoomed, f.Rig.Vitals.zoomed);
        // Stamping the current time makes the camera treat the player as just moved, which leaves
        // the sights no share of the dip.
        if (justMoved) f.Camera.movingTime = f.Engine.Time.Time;
        body.jumping = false;
        var samples = new List<(float v, float jump)>();
        for (int i = 0; i < 30; i++)
        {
            f.Frame();
            samples.Add((f.Camera.landValue, f.Rig.Sights.jumpAmt));
        }
        // A real dip has to occur; otherwise the check below would pass on zeros alone.
        Assert.True(samples.Min(s => s.v) < -0.1f);
        Assert.All(samples, s => Assert.Equal(s.v * share, s.jump, 4));
    }

    [Theory]
    // allowThirdPerson, allowFirstPerson, third person after a first tap, after a second
    [InlineData(true, true, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, true, true)]
    public void Toggle_RespectsTheAllowFlags(bool allowThird, bool allowFirst, bool afterFirst, bool afterSecond)
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(1f);
        // Set before the first tap. With third person barred, neither tap changes anything; with
        // first person barred, the second tap cannot lead back.
        f.Camera.allowThirdPerson = allowThird;
        f.Camera.allowFirstPerson = allowFirst;
        f.Press(InputNames.ToggleCamera);
        f.Advance(1f);
        Assert.Equal(afterFirst, f.Camera.thirdPersonActive);
        f.Press(InputNames.ToggleCamera);
        f.Advance(1.5f);
        Assert.Equal(afterSecond, f.Camera.thirdPersonActive);
        Assert.False(f.Camera.tpSwitching);
    }

    [Theory]
    // frames the toggle is held in third person, whether its release starts the return to first person
    [InlineData(5, true)]
    [InlineData(29, true)]
    [InlineData(31, false)]
    [InlineData(45, false)]
    public void Toggle_ATapIsShorterThanThirtyFrames(int framesHeld, bool returns)
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(1f);
        f.Press(InputNames.ToggleCamera);
        f.Advance(1f);
        Assert.True(f.Camera.thirdPersonActive);

        f.Hold(InputNames.ToggleCamera, true);
        for (int i = 0; i < framesHeld; i++) f.Frame();
        // Orbiting starts after 0.2 s but a tap lasts up to 30 frames, 0.5 s. At 29 frames (0.48
        // s) the camera is therefore orbiting and the release still returns to first person; 5
        // frames (0.08 s) never orbits.
        Assert.Equal(framesHeld / 60f > 0.2f, f.Camera.rotating);
        f.Hold(InputNames.ToggleCamera, false);
        f.Frame();
        Assert.Equal(returns, f.Camera.tpSwitching);
        Assert.False(f.Camera.rotating);
        f.Advance(1.5f);
        Assert.Equal(!returns, f.Camera.thirdPersonActive);
    }

    [Fact]
    public void ThirdPerson_SniperScopeLeavesForTheZoomAndComesBack()
    {
        var f = new CombatFixture(CombatFixture.Owning(6, 0, 6));
        f.RunPast(2.5f);
        // A precondition: only a weapon with this flag is expected to leave third person for its
        // scope.
        Assert.True(f.Weapons.CurrentWeaponComponent!.fpZoomForTp);
        f.Press(InputNames.ToggleCamera);
        f.Advance(1f);
        Assert.True(f.Camera.thirdPersonActive);

        f.Hold(InputNames.Zoom, true);
        // Two frames: the held button is first seen on the next one, and the camera's answer is
        // read after the second.
        f.Frame();
        f.Frame();
        Assert.True(f.Camera.tpScopeState);
        Assert.False(f.Camera.thirdPersonActive);
        f.Advance(0.5f);
        Assert.False(f.Camera.thirdPersonActive);

        f.Hold(InputNames.Zoom, false);
        f.Frame();
        f.Frame();
        Assert.False(f.Camera.tpScopeState);
        Assert.True(f.Camera.thirdPersonActive);
    }

    [Fact]
    public void ThirdPerson_ZoomComesInAfterTheReadyTimeAndGoesBackOut()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2, 3));
        f.RunPast(2.5f);
        f.Press(InputNames.ToggleCamera);
        f.Advance(1f);
        float distance = f.Camera.zoomDistance;
        Assert.Equal(f.Camera.maxZoom * 0.65f, distance, 3);

        f.Weapons.PickupGunWork2(3);
        // Zooming in waits until half a second after the weapon switch, so the switch is made just
        // before the zoom is held.
        float ready = f.Weapons.switchTime + 0.5f;
        f.Hold(InputNames.Zoom, true);
        f.Frame();
        f.Frame();
        Assert.True(f.Camera.zoomState);
        // The old distance is stored as soon as the zoom begins, before the camera moves, so that
        // letting go can restore it.
        Assert.Equal(distance, f.Camera.previousZoomDist, 3);
        // The two checks stand 0.05 s, three frames, either side of the ready time, which pins the
        // change to that moment.
        f.RunUntil(ready - 0.05f);
        Assert.Equal(distance, f.Camera.zoomDistance, 3);
        f.RunUntil(ready + 0.05f);
        Assert.Equal(f.Camera.minZoom, f.Camera.zoomDistance, 3);

        f.Hold(InputNames.Zoom, false);
        f.Frame();
        f.Frame();
        Assert.False(f.Camera.zoomState);
        Assert.Equal(distance, f.Camera.zoomDistance, 3);
        Assert.True(f.Camera.thirdPersonActive);
    }

    [Fact]
    public void Paused_CameraStaysWhereItIs()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.Advance(1.5f);
        var cam = f.Rig.MainCamera.Transform;
        var pos = cam.Position;
        var rot = cam.Rotation;
        f.Engine.Time.TimeScale = 0f;
        // Moving the player and leaning would both shift a running camera; with time stopped,
        // position and rotation must stay exactly equal.
        f.Rig.Player.Transform.Position += new Vector3(3f, 0f, 3f);
        f.Rig.Body.leanAmt = 3f;
        f.Advance(0.5f);
        Assert.Equal(pos, cam.Position);
        Assert.Equal(rot, cam.Rotation);
    }

    [Fact]
    public void FirstSecond_RollReturnsAtSpeed32()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.Frame();
        Assert.Equal(32f, f.Camera.returnSpeedAmt);
        // Just past the first second the fixed speed gives way to the sights' own value.
        f.RunPast(1.1f);
        Assert.Equal(f.Rig.Sights.rollReturnSpeed, f.Camera.returnSpeedAmt);
    }

    /// <summary>
    /// The remainder of a full turn is taken first and keeps its sign, then the limits apply: 370
    /// becomes 10, -370 becomes -10 and not 350, while 100 and -40 are cut to 85 and -25.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(100f, -25f, 85f, 85f)]
    [InlineData(-40f, -25f, 85f, -25f)]
    public void ClampAngle_KeepsTheSignOfTheRemainder(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 3);
}
