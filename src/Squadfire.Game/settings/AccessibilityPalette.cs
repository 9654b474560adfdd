using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The colours that carry meaning on the play screen, for the player's colour vision: the crosshair on an enemy and
/// off one (the aim rules' red and green), and the hit marker's kill and headshot colours. The standard pair is red and
/// green; the colour-blind presets swap in pairs that stay apart for deuteranopia and protanopia (orange or yellow
/// against blue) and tritanopia (pink against cyan), after the Okabe-Ito palette. Whoever paints those meanings reads
/// them here: <c>AccessibilityPalette.Of(Engine).OnTarget</c>.
/// </summary>
public sealed class AccessibilityPalette : EngineSystem
{
    /// <summary>The palette of an engine (standard until the settings choose another).</summary>
    public static AccessibilityPalette Of(GameEngine engine) => engine.RequireSystem<AccessibilityPalette>();

    /// <summary>The colour-vision preset in use.</summary>
    public ColourVision Vision { get; private set; } = ColourVision.Standard;

    /// <summary>The crosshair's resting colour the player chose (Auto: the preset's off-target colour).</summary>
    public CrosshairColour Resting { get; private set; } = CrosshairColour.Auto;

    /// <summary>The crosshair over an enemy.</summary>
    public Color OnTarget => For(Vision).OnTarget;

    /// <summary>The crosshair over anything else.</summary>
    public Color OffTarget => Resting == CrosshairColour.Auto ? For(Vision).OffTarget : ColourOf(Resting);

    /// <summary>The hit marker on a kill.</summary>
    public Color Kill => For(Vision).Kill;

    /// <summary>The hit marker on a headshot.</summary>
    public Color Headshot => For(Vision).Headshot;

    /// <summary>The crosshair's colour for the aim rules: on an enemy or not.</summary>
    public Color Crosshair(bool onTarget) => onTarget ? OnTarget : OffTarget;

    /// <summary>Chooses the preset and the resting colour.</summary>
    public void Use(ColourVision vision, CrosshairColour resting)
    {
        Vision = vision;
        Resting = resting;
    }

    /// <summary>A preset's colours.</summary>
    public static (Color OnTarget, Color OffTarget, Color Kill, Color Headshot) For(ColourVision vision) => vision switch
    {
        ColourVision.Deuteranopia => (new Color(0.95f, 0.6f, 0.05f), new Color(0.35f, 0.7f, 1f), new Color(0.95f, 0.6f, 0.05f), new Color(0.35f, 0.7f, 1f)),
        ColourVision.Protanopia => (new Color(1f, 0.9f, 0.2f), new Color(0.2f, 0.55f, 1f), new Color(1f, 0.9f, 0.2f), new Color(0.3f, 0.65f, 1f)),
        ColourVision.Tritanopia => (new Color(1f, 0.3f, 0.55f), new Color(0.25f, 0.95f, 0.95f), new Color(1f, 0.3f, 0.55f), new Color(0.25f, 0.95f, 0.95f)),
        _ => (new Color(1f, 0.2f, 0.16f), new Color(0.3f, 1f, 0.3f), new Color(1f, 0.2f, 0.15f), new Color(1f, 0.8f, 0.15f)),
    };

    /// <summary>The colour of a resting choice (Auto gives the standard off-target green).</summary>
    public static Color ColourOf(CrosshairColour c) => c switch
    {
        CrosshairColour.White => new Color(1f, 1f, 1f),
        CrosshairColour.Yellow => new Color(1f, 0.92f, 0.25f),
        CrosshairColour.Cyan => new Color(0.3f, 0.95f, 1f),
        CrosshairColour.Magenta => new Color(1f, 0.35f, 1f),
        _ => new Color(0.3f, 1f, 0.3f),
    };
}
