using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The scene effects as the maps use them: flickering tubes in the basement, the dockyard's moving sea, LED signs over
/// the compound's doors and the frame-time readout. Each call is self-contained and finds what it dresses by name.
/// </summary>
public static class SceneEffects
{
    /// <summary>A tube that stutters every few seconds and comes back (seconds, intensity).</summary>
    public static readonly (float T, float V)[] StutteringTube =
        [(0f, 1f), (1.8f, 1f), (1.84f, 0.1f), (1.9f, 0.9f), (1.96f, 0.05f), (2.04f, 1f), (2.1f, 0.2f), (2.2f, 1f), (3f, 1f)];

    /// <summary>A dying tube: long dark gaps with short tries to light.</summary>
    public static readonly (float T, float V)[] DyingTube =
        [(0f, 0.9f), (0.9f, 0.9f), (0.95f, 0f), (1.9f, 0f), (1.94f, 0.7f), (2.0f, 0.1f), (2.06f, 0.85f), (3.3f, 0.85f), (3.34f, 0f), (3.9f, 0f), (3.95f, 0.9f)];

    /// <summary>Every lamp under <paramref name="root"/> gets a fitting that follows its light; two of them flicker.</summary>
    public static void FlickeringLamps(Transform root)
    {
        var lamps = root.GetChildren().Where(t => t.GameObject.Name == "Lamp" && t.GameObject.GetComponent<Light>() != null).ToList();
        for (int k = 0; k < lamps.Count; k++)
        {
            var lamp = lamps[k].GameObject;
            lamp.AddComponent<LightFitting>();
            if (k % 3 != 1) continue;
            var flicker = lamp.AddComponent<LightAnimation>();
            flicker.lightIntenseCurve = Curve(k % 2 == 0 ? DyingTube : StutteringTube);
            flicker.m_DefaultIntensity = 1f;
            flicker.m_LoopAnimation = true;
        }
    }

    /// <summary>The sea under <paramref name="root"/> drifts slowly towards the quay.</summary>
    public static void ScrollingWater(Transform root)
    {
        var sea = root.Find("Sea");
        if (sea == null) return;
        var scroll = sea.GameObject.AddComponent<UvScroll>();
        scroll.scrollSpeed_u = 0.015f;
        scroll.scrollSpeed_v = -0.04f;
    }

    /// <summary>
    /// An LED sign of three frames (a chevron running right) over each door under <paramref name="root"/>'s buildings:
    /// <paramref name="doors"/> are the doors' top centres on the wall's face.
    /// </summary>
    public static void LedSigns(Transform root, IEnumerable<Vector3> doors, float seconds = 0.35f)
    {
        int n = 0;
        foreach (var door in doors) LedSign(root, $"LedSign{n++}", door + new Vector3(0, 0.55f, -0.06f), new Vector2(2.2f, 0.55f), seconds);
    }

    /// <summary>One sign: a dark housing and the three frames, the first shown; <see cref="LEDScript"/> turns them.</summary>
    public static GameObject LedSign(Transform parent, string name, Vector3 centre, Vector2 size, float seconds)
    {
        var housing = Environments.Prop(parent, name, Mesh.Box(1f), new Material("LED housing") { Color = new Color(0.08f, 0.08f, 0.09f) },
            centre, new Vector3(size.X + 0.16f, size.Y + 0.16f, 0.08f));
        var led = housing.AddComponent<LEDScript>();
        led.TimeToChangeLED = seconds;
        led.LedImages = new GameObject?[3];
        for (int f = 0; f < 3; f++) led.LedImages[f] = LedFace(housing, $"Frame{f}", size, LedFrame(f));
        led.LedImages[0]!.SetActive(true);
        return housing;
    }

    /// <summary>A hidden frame of a sign: a lit face just in front of the housing, filling all but its rim.</summary>
    public static GameObject LedFace(GameObject housing, string name, Vector2 size, Texture2D picture)
    {
        var face = new GameObject(housing.Engine, name);
        face.Transform.SetParent(housing.Transform, false);
        // In the housing's scale: its front is at -0.5.
        face.Transform.LocalPosition = new Vector3(0, 0, -0.55f);
        face.Transform.LocalScale = new Vector3(size.X / (size.X + 0.16f), size.Y / (size.Y + 0.16f), 0.1f);
        var r = face.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(1f);
        r.CastShadows = false;
        r.Material = new Material(picture.Name) { MainTexture = picture, Unlit = true };
        face.SetActive(false);
        return face;
    }

    /// <summary>Frame <paramref name="frame"/> (0 to 2) of a chevron marquee: 36 x 8 amber LEDs, the chevrons a third of their spacing on per frame.</summary>
    public static Texture2D LedFrame(int frame)
    {
        const int period = 9;
        int shift = frame * period / 3;
        return LedPicture($"LED frame {frame}", new Color(1f, 0.62f, 0.12f), (c, r) =>
        {
            // A chevron three LEDs thick, its point on the middle rows.
            int bend = (int)MathF.Abs(r - 3.5f);
            return ((c - shift - bend) % period + period) % period < 3;
        });
    }

    /// <summary>A 36 x 8 LED picture: the LEDs <paramref name="lit"/> names glow in <paramref name="colour"/>, the others show dark.</summary>
    public static Texture2D LedPicture(string name, Color colour, Func<int, int, bool> lit)
    {
        const int columns = 36, rows = 8, cell = 4;
        var off = new Color(0.16f, 0.1f, 0.06f);
        var gap = new Color(0.04f, 0.04f, 0.045f);
        var tex = Texture2D.Paint(columns * cell, rows * cell, name, (x, y) =>
            x % cell == cell - 1 || y % cell == cell - 1 ? gap : lit(x / cell, y / cell) ? colour : off);
        tex.Filter = FilterMode.Point;
        tex.Repeat = false;
        return tex;
    }

    /// <summary>The frame-time readout, hidden until F2 shows it.</summary>
    public static GameObject FrameTimeReadout(GameEngine engine)
    {
        var go = new GameObject(engine, "FrameTime");
        go.AddComponent<FPSDisplay>();
        go.AddComponent<FrameTimeToggle>();
        return go;
    }

    /// <summary>A curve through the given keys, straight from key to key.</summary>
    public static AnimationCurve Curve((float T, float V)[] keys) =>
        new(CurveInterpolation.Linear, keys.Select(k => new Keyframe(k.T, k.V)).ToArray());
}
