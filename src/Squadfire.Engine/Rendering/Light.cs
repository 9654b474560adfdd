namespace Squadfire.Engine;

/// <summary>Kind of light.</summary>
public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>
/// A light on an object; directional lights shine along the object's +Z. The renderer lights meshes with
/// the brightest enabled directional light; point and spot lights are kept for game code and not drawn.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Kind of light; the renderer shades meshes with directional lights only.</summary>
    public LightType Type = LightType.Directional;
    /// <summary>Colour of the light.</summary>
    public Color Color = Color.White;
    /// <summary>Brightness multiplier.</summary>
    public float Intensity = 1f;

    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range = 10f;

    /// <summary>Full cone angle of spot lights in degrees.</summary>
    public float SpotAngle = 30f;

    /// <summary>The main directional light casts shadows (when the graphics settings draw a shadow map).</summary>
    public bool Shadows = true;

    /// <summary>How much of the light a shadow takes away, 0 to 1 (the ambient light always stays).</summary>
    public float ShadowStrength = 0.85f;

    /// <summary>The direction the light travels (world), for directional and spot lights.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Engine.RequireSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => Engine.RequireSystem<RenderSystem>().Remove(this);
}
