using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The frame-time readout: a smoothed frame time and its frame rate in white at the top left, sized from the window's
/// height (a label 2 % of it high, letters 1/30 of it).
/// </summary>
public sealed class FPSDisplay : Behaviour
{
    /// <summary>Smoothed unscaled frame time in seconds.</summary>
    public float deltaTime;

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    /// <summary>The label's height in window pixels for a window <paramref name="screenHeight"/> pixels high.</summary>
    public static int LabelHeight(int screenHeight) => screenHeight * 2 / 100;

    /// <summary>The letter size in window pixels for a window <paramref name="screenHeight"/> pixels high.</summary>
    public static int FontSize(int screenHeight) => screenHeight * 2 / 60;

    /// <summary>The text shown: milliseconds and frames per second.</summary>
    public string Text => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    protected override void OnGui(ImmediateGui gui)
    {
        var screen = Engine.Screen;
        int w = screen.Width, h = screen.Height;
        // Sized in window pixels; the interface pass draws in reference units.
        float scale = screen.UiScale > 0f ? screen.UiScale : 1f;
        var corner = screen.WindowToReference(System.Numerics.Vector2.Zero);
        gui.Color = Color.White;
        gui.FontSize = FontSize(h) / scale;
        gui.Label(new Rect(corner.X, corner.Y, w / scale, LabelHeight(h) / scale), Text, TextAnchor.UpperLeft);
    }
}
