/*
 * Glides its own transform along Path over Length seconds, facing a point that travels along
 * LookAt at the same progress, then tells the manager once to let the map in.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Game;

/// <summary>Moves a camera along a few key points and calls <see cref="CutSceneManager.LoadGamePlay"/> at the end.</summary>
public sealed class CinematicFlyover : Behaviour
{
    public CutSceneManager? Manager;
    public float Length = 9f;
    public Vector3[] Path = [];
    public Vector3[] LookAt = [];
    private float _t;
    private bool _ended;

    protected override void Update()
    {
        if (Path.Length == 0) return;
        _t += Time.DeltaTime;
        float k = Math.Clamp(_t / Length, 0f, 1f);
        Transform.Position = Along(Path, k);
        Transform.LookAt(Along(LookAt.Length > 0 ? LookAt : Path, k));
        // Progress stays at 1 afterwards, so the flag stops repeated calls.
        if (k >= 1f && !_ended)
        {
            _ended = true;
            Manager?.LoadGamePlay();
        }
    }

    private static Vector3 Along(Vector3[] points, float k)
    {
        if (points.Length == 1) return points[0];
        float s = k * (points.Length - 1);
        // The cap keeps i + 1 valid at the end: four points give s = 3, i = 2, f = 1.
        int i = Math.Min((int)s, points.Length - 2);
        float f = s - i;
        // Eases each leg, slowing at every key point.
        f = f * f * (3f - 2f * f);
        return Vector3.Lerp(points[i], points[i + 1], f);
    }
}
