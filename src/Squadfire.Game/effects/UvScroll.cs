using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Scrolls the main texture of its object's material by (-t x u, -t x v), t the real seconds since the game started.
/// The offset is kept within 0..1 (the same picture, without losing precision in long sessions); the renderer gets a
/// material of its own, so other objects sharing the material stay still.
/// </summary>
public sealed class UvScroll : Behaviour
{
    public float scrollSpeed_u = 0.5f;
    public float scrollSpeed_v = 0.5f;
    public MeshRenderer? rend;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend?.Material is { } shared) rend.Material = new Material(shared);
    }

    protected override void Update()
    {
        if (rend?.Material is not { } m) return;
        float t = Time.RealtimeSinceStartup;
        m.SetTextureOffset(Material.MainTexProperty, new Vector2(Mathf.Repeat(-t * scrollSpeed_u, 1f), Mathf.Repeat(-t * scrollSpeed_v, 1f)));
    }
}
