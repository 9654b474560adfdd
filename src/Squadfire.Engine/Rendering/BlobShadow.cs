using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// A soft dark disc on the ground under its object, drawn where the shadow map is off (the low preset, or a light
/// without shadows) so soldiers and props still stand on the floor. It lies at the object's height plus
/// <see cref="HeightOffset"/>, following the object as it moves.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Radius of the disc in metres.</summary>
    public float Radius = 0.5f;

    /// <summary>How dark the disc's centre is, 0 to 1.</summary>
    public float Opacity = 0.55f;

    /// <summary>Height of the disc above the object's origin (its feet for soldiers, the base for props).</summary>
    public float HeightOffset = 0.02f;

    /// <summary>Where the disc's centre lies this frame.</summary>
    public Vector3 Centre => Transform.Position + new Vector3(0f, HeightOffset, 0f);

    protected internal override void OnEnable() => Engine.RequireSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => Engine.RequireSystem<RenderSystem>().Remove(this);
}
