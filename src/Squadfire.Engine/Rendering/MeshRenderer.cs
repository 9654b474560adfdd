namespace Squadfire.Engine;

/// <summary>Draws a mesh with a material at its object's transform, for every camera whose culling mask holds the object's layer.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The mesh drawn; nothing is drawn without one.</summary>
    public Mesh? Mesh;
    /// <summary>The material drawn with; nothing is drawn without one.</summary>
    public Material? Material;
    /// <summary>Drawn into the main light's shadow map (opaque, lit materials only).</summary>
    public bool CastShadows = true;

    internal bool MissingMaterialReported;

    private int _boundsTransformVersion = -1;
    private int _boundsMeshId = -1;
    private int _boundsMeshVersion = -1;
    private Bounds _bounds;

    /// <summary>The object's layer (0 to 31).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The mesh's box in world space (recomputed when the transform or mesh changes).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            var t = Transform;
            if (t.Version != _boundsTransformVersion || mesh.Id != _boundsMeshId || mesh.Version != _boundsMeshVersion)
            {
                _bounds = mesh.Bounds.Transformed(t.LocalToWorldMatrix);
                _boundsTransformVersion = t.Version;
                _boundsMeshId = mesh.Id;
                _boundsMeshVersion = mesh.Version;
            }
            return _bounds;
        }
    }

    protected internal override void OnEnable() => Engine.RequireSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => Engine.RequireSystem<RenderSystem>().Remove(this);
}
