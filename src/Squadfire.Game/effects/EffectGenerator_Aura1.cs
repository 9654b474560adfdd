using System.Globalization;
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>An effect that can be told whether to loop; the effect preview panel tells a new copy when looping is off.</summary>
public interface ILoopEffectControl
{
    void loopEffectControl(bool loop);
}

/// <summary>
/// The effect preview panel of a showcase scene: a floor brightness slider and a scrolled list with a button per effect
/// template; a press replaces the effect shown at the object "Eff_Point" with a new copy of that one.
/// </summary>
public sealed class EffectGenerator_Aura1 : Behaviour
{
    public float hSliderValue = 0.5f;
    public Material? FloorMat;
    public GameObject? Eff_Point;
    public ObjectTemplate?[] Effect_List = [];
    public Vector2 scrollViewVector = Vector2.Zero;
    public Rect scrollViewRect = new(0, 20, 170, 500);
    public Rect scrollViewAllRect = new(40, 70, 100, 1000);
    public bool LoopStatus = true;

    /// <summary>Letter size of the panel; its controls are 30 reference units high.</summary>
    public const float PanelFontSize = 20f;

    protected override void Awake()
    {
        Eff_Point = Engine.Find("Eff_Point");
        if (Eff_Point == null) Log.Warning("EffectGenerator_Aura1: the scene has no object named \"Eff_Point\"; effects appear at the origin");
    }

    protected override void Update()
    {
        if (FloorMat != null) FloorMat.Color = new Color(hSliderValue, hSliderValue, hSliderValue, 1f);
    }

    protected override void OnGui(ImmediateGui gui)
    {
        gui.FontSize = PanelFontSize;
        hSliderValue = gui.HorizontalSlider(new Rect(170, 20, 100, 30), hSliderValue, 0f, 1f);
        gui.Label(new Rect(170, 50, 200, 20), "FloorBrightness: " + hSliderValue.ToString(CultureInfo.InvariantCulture));
        scrollViewVector = gui.BeginScrollView(scrollViewRect, scrollViewVector, scrollViewAllRect);
        for (int k = 0; k < Effect_List.Length; k++)
        {
            if (Effect_List[k] is not { } effect) continue;
            if (gui.Button(new Rect(50, 70 + 40 * k, 140, 30), effect.Name)) Show(k);
        }
        gui.EndScrollView();
    }

    /// <summary>Replaces the effect shown with a new copy of entry <paramref name="k"/> of <see cref="Effect_List"/>.</summary>
    public void Show(int k)
    {
        if (k < 0 || k >= Effect_List.Length || Effect_List[k] is not { } effect) return;
        var point = Eff_Point != null && !Eff_Point.IsDestroyed ? Eff_Point.Transform : null;
        if (point != null)
            foreach (var child in point.GetChildren().ToArray()) Destroy(child.GameObject);
        var copy = Instantiate(effect, point?.Position ?? Vector3.Zero, Quaternion.Identity);
        if (!LoopStatus)
            foreach (var c in copy.GetComponentsInChildren<ILoopEffectControl>(true)) c.loopEffectControl(false);
        copy.Transform.Rotation = Quaternion.Identity;
        if (point != null) copy.Transform.SetParent(point, true);
    }

    /// <summary>Whether the next effects shown loop.</summary>
    public void ParticleLoopStatus(bool status) => LoopStatus = status;
}

/// <summary>On an effect's root: sets every particle system of the effect looping or not.</summary>
public sealed class ParticleLoopControl : Component, ILoopEffectControl
{
    public void loopEffectControl(bool loop)
    {
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.Looping = loop;
    }
}
