using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>Builds simple models from boxes, cylinders and spheres (any pass; used by builders and factories).</summary>
public static class KitModel
{
    /// <summary>A child object drawing a mesh with a plain material of a colour, on the parent's layer.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 localPosition, Color color,
        Vector3? localEuler = null, Vector3? scale = null, bool unlit = false)
    {
        var go = new GameObject(parent.Engine, name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        if (localEuler is { } e) go.Transform.LocalEulerAngles = e;
        if (scale is { } s) go.Transform.LocalScale = s;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name) { Color = color, Unlit = unlit };
        return go;
    }

    /// <summary>A box part of a size.</summary>
    public static GameObject Box(Transform parent, string name, Vector3 size, Vector3 localPosition, Color color, Vector3? localEuler = null) =>
        Part(parent, name, Mesh.Box(size), localPosition, color, localEuler);

    /// <summary>A cylinder along the parent's forward axis (a barrel), of a radius and length.</summary>
    public static GameObject Barrel(Transform parent, string name, float radius, float length, Vector3 localPosition, Color color) =>
        Part(parent, name, Mesh.Cylinder(radius, length, 12), localPosition, color, new Vector3(90f, 0f, 0f));

    /// <summary>Sets the layer of an object and all its children.</summary>
    public static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var c in go.Transform.GetChildren()) SetLayer(c.GameObject, layer);
    }
}
