namespace Squadfire.Engine;

/// <summary>How a curve moves between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,

    /// <summary>Hermite segments through the keys' tangents (automatic where a key gives none).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}

/// <summary>One key of a curve: a value at a time, with optional tangents (slopes in value per second).</summary>
public readonly struct Keyframe
{
    /// <summary>A key whose tangents the curve works out from its neighbours.</summary>
    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
        HasTangents = false;
    }

    /// <summary>A key with its own incoming and outgoing slopes.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        HasTangents = true;
    }

    /// <summary>Seconds along the curve.</summary>
    public float Time { get; }
    /// <summary>Value of the curve at the key's time.</summary>
    public float Value { get; }
    /// <summary>Slope arriving at the key, in value per second.</summary>
    public float InTangent { get; }
    /// <summary>Slope leaving the key, in value per second.</summary>
    public float OutTangent { get; }

    /// <summary>False when the curve picks the tangents (smooth curves only).</summary>
    public bool HasTangents { get; }

    public override string ToString() => $"({Time}, {Value})";
}

/// <summary>
/// Keys of one float over time, evaluated in any pass. Before the first key the curve holds the first value,
/// after the last key the last value; clips wrap their own time before asking.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();
    private float[] _in = [];
    private float[] _out = [];
    private bool _dirty = true;

    /// <summary>A smooth curve through the keys.</summary>
    public AnimationCurve(params Keyframe[] keys) : this(CurveInterpolation.Smooth, keys) { }

    /// <summary>A curve through the keys with the given interpolation.</summary>
    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        Interpolation = interpolation;
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>How values between keys are found.</summary>
    public CurveInterpolation Interpolation { get; set; }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Number of keys.</summary>
    public int Length => _keys.Count;

    /// <summary>The key at an index in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float FirstKeyTime => _keys.Count == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float LastKeyTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) =>
        new(CurveInterpolation.Linear, new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Eases out of (t0, v0) and into (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(CurveInterpolation.Smooth, new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    /// <summary>One value from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(CurveInterpolation.Linear, new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key in time order; a key at the same time as an existing one replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            throw new ArgumentException($"a key needs a finite time and value, not {key}", nameof(key));
        _dirty = true;
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > key.Time) i--;
        if (i > 0 && _keys[i - 1].Time == key.Time)
        {
            _keys[i - 1] = key;
            return i - 1;
        }
        _keys.Insert(i, key);
        return i;
    }

    /// <summary>Adds a key whose tangents the curve picks, replacing any key at that time; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Removes the key at an index in time order.</summary>
    public void RemoveKey(int index)
    {
        _keys.RemoveAt(index);
        _dirty = true;
    }

    /// <summary>The value at <paramref name="time"/> seconds (clamped to the first and last keys).</summary>
    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time) || time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        if (_dirty) Prepare();

        // The last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        switch (Interpolation)
        {
            case CurveInterpolation.Constant:
                return a.Value;
            case CurveInterpolation.Linear:
                return a.Value + (b.Value - a.Value) * s;
            default:
                float s2 = s * s, s3 = s2 * s;
                float h00 = 2f * s3 - 3f * s2 + 1f;
                float h10 = s3 - 2f * s2 + s;
                float h01 = -2f * s3 + 3f * s2;
                float h11 = s3 - s2;
                return h00 * a.Value + h10 * dt * _out[lo] + h01 * b.Value + h11 * dt * _in[hi];
        }
    }

    // Automatic tangents: the slope between the neighbours inside, flat at the ends so a two-key curve eases.
    private void Prepare()
    {
        int n = _keys.Count;
        if (_in.Length < n)
        {
            _in = new float[n];
            _out = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            var k = _keys[i];
            if (k.HasTangents)
            {
                _in[i] = k.InTangent;
                _out[i] = k.OutTangent;
                continue;
            }
            float slope = 0f;
            if (i > 0 && i < n - 1)
            {
                var p = _keys[i - 1];
                var q = _keys[i + 1];
                slope = (q.Value - p.Value) / (q.Time - p.Time);
                // A key at a peak or a trough stays flat so the curve does not overshoot it.
                if ((k.Value - p.Value) * (q.Value - k.Value) <= 0f) slope = 0f;
            }
            _in[i] = slope;
            _out[i] = slope;
        }
        _dirty = false;
    }
}
