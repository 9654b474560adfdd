/*
 * Turns animation curves into writes on live objects, going through numbered float channels.
 * ClipBinder resolves each curve to a Sink, which owns a run of channels, and remembers the
 * channel per curve. On each evaluation ClipPlayer samples a clip into a Pose, blends further
 * clips over it with Blend, writes the result with Apply and then calls FireEvents. Sinks reach
 * component members through accessors that MemberAccessor compiles and shares between binders.
 * Channel numbers belong to one binder and hold until its Clear, so a Pose must be reset and
 * sampled again after that.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Squadfire.Engine;

/// <summary>Values sampled from clips, one slot per bound channel, with a flag for the slots that were written.</summary>
internal sealed class Pose
{
    /// <summary>
    /// Indexed by channel. A slot means something only where the same index in Set is true, because
    /// Reset leaves old numbers here.
    /// </summary>
    public float[] V = [];
    public bool[] Set = [];

    public void Reset(int channels)
    {
        // Clears the whole flag array and not just the first channels, so Reset(0) also empties a
        // pose of any size.
        Ensure(channels);
        Array.Clear(Set);
    }

    public void Ensure(int channels)
    {
        // Both arrays grow together and never shrink, so checking one length is enough. Existing
        // slots survive and new flags start false. From length 4, asking for 5 gives 8, and asking
        // for 12 gives 12.
        if (V.Length >= channels) return;
        int n = Math.Max(channels, V.Length * 2);
        Array.Resize(ref V, n);
        Array.Resize(ref Set, n);
    }

    public void CopyFrom(Pose other, int channels)
    {
        // Only this pose is grown here; the other one must already hold that many channels or
        // Array.Copy throws.
        Ensure(channels);
        Array.Copy(other.V, V, channels);
        Array.Copy(other.Set, Set, channels);
    }
}

/// <summary>
/// Chooses how Blend mixes the channels. Apply ignores it and goes by Count.
/// </summary>
internal enum SinkKind { Scalar, Vector, Euler, Quaternion }

/// <summary>One animated value on one object: a float, or the channels of a vector, colour or rotation.</summary>
internal abstract class Sink
{
    /// <summary>
    /// First channel of this sink. Channel c of the value lives in slot Start + c of every pose the
    /// binder fills.
    /// </summary>
    public int Start;
    /// <summary>
    /// Either 1 or 4. Apply treats anything other than 1 as four slots.
    /// </summary>
    public int Count;
    public SinkKind Kind;
    public bool HasDefault;
    /// <summary>
    /// Rest value, read from the object when the sink was bound. Blend uses it in place of channels
    /// that a pose does not set.
    /// </summary>
    public Vector4 Default;

    public abstract bool Alive { get; }
    /// <summary>
    /// False for a value that can only be written. Such a sink has no rest value, so HasDefault
    /// stays false and Blend borrows the other side's number instead.
    /// </summary>
    public virtual bool CanRead => true;
    public abstract Vector4 Read();
    public abstract void Write(Vector4 v);

    public void CaptureDefault()
    {
        if (!CanRead) return;
        Default = Read();
        HasDefault = true;
    }
}

/// <summary>
/// Three-part values carry 0 in W when read, and W is dropped when written. The number passed as
/// which comes from the table in BindTransform, so the two must change together.
/// </summary>
internal sealed class TransformSink(Transform t, int which) : Sink
{
    // which: 0 position, 1 scale, 2 euler, 3 rotation
    public override bool Alive => !t.IsDestroyed;

    public override Vector4 Read() => which switch
    {
        0 => new Vector4(t.LocalPosition, 0f),
        1 => new Vector4(t.LocalScale, 0f),
        2 => new Vector4(t.LocalEulerAngles, 0f),
        _ => new Vector4(t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W),
    };

    public override void Write(Vector4 v)
    {
        switch (which)
        {
            case 0: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case 1: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case 2: t.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            default: t.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
        }
    }
}

internal sealed class ActiveSink(GameObject go) : Sink
{
    public override bool Alive => !go.IsDestroyed;
    public override Vector4 Read() => new(go.ActiveSelf ? 1f : 0f, 0, 0, 0);
    /// <summary>
    /// A blended flag can be any fraction: 1 fading to 0 reads 0.6 at weight 0.4 and stays active,
    /// and turns off once it is 0.5 or less.
    /// </summary>
    public override void Write(Vector4 v) => go.SetActive(v.X > 0.5f);
}

internal sealed class ScalarMemberSink(Component c, MemberAccessor a) : Sink
{
    public override bool Alive => !c.IsDestroyed;
    public override Vector4 Read() => new(a.GetScalar!(c), 0, 0, 0);
    /// <summary>
    /// Needs an accessor without a Problem and with IsVector false; Bind checks both before it
    /// makes this sink.
    /// </summary>
    public override void Write(Vector4 v) => a.SetScalar!(c, v.X);
}

internal sealed class VectorMemberSink(Component c, MemberAccessor a) : Sink
{
    public override bool Alive => !c.IsDestroyed;
    public override Vector4 Read() => a.GetVector!(c);
    public override void Write(Vector4 v) => a.SetVector!(c, v);
}

/// <summary>
/// Drives a setter supplied by the clip's code binding. The object is kept only to tell whether the
/// target still exists.
/// </summary>
internal sealed class CodeSink(GameObject go, Action<float> set) : Sink
{
    public override bool Alive => !go.IsDestroyed;
    public override bool CanRead => false;
    public override Vector4 Read() => Vector4.Zero;
    public override void Write(Vector4 v) => set(v.X);
}

/// <summary>Compiled getter and setter of one float-like or vector-like member of a component type.</summary>
internal sealed class MemberAccessor
{
    public Func<object, float>? GetScalar;
    public Action<object, float>? SetScalar;
    public Func<object, Vector4>? GetVector;
    public Action<object, Vector4>? SetVector;
    /// <summary>
    /// Set when no delegates could be built. IsVector is false in that case too, so callers must
    /// test Problem first.
    /// </summary>
    public string? Problem;

    public bool IsVector => GetVector != null;

    /// <summary>
    /// Shared by all binders and therefore guarded by Gate. Failures are stored as well, so a bad
    /// name is looked up by reflection only once per type and spelling.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberAccessor> Cache = new();
    private static readonly object Gate = new();

    /// <summary>The accessor of a member by name ("m_" prefix and case forgiven); <see cref="Problem"/> says why when there is none.</summary>
    public static MemberAccessor For(Type type, string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((type, name), out var a)) return a;
            a = Build(type, name);
            Cache[(type, name)] = a;
            return a;
        }
    }

    private static MemberInfo? Find(Type type, string name)
    {
        // DeclaredOnly together with the walk up the base types is what finds private members of
        // base classes, which reflection on the derived type does not return.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        string bare = name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name;
        // The exact-case pass covers the whole inheritance chain before case is ignored, so an
        // exact match in a base class beats a loose one in the derived class. For 'm_Color' the
        // first pass accepts 'm_Color' or 'Color', the second also 'color'.
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMembers(flags))
                {
                    if (m is not (FieldInfo or PropertyInfo)) continue;
                    // Indexers need arguments that a curve cannot supply.
                    if (m is PropertyInfo p && p.GetIndexParameters().Length > 0) continue;
                    if (string.Equals(m.Name, name, comparison) || string.Equals(m.Name, bare, comparison)) return m;
                }
        return null;
    }

    private static MemberAccessor Build(Type type, string name)
    {
        var member = Find(type, name);
        if (member == null) return new MemberAccessor { Problem = $"{type.Name} has no field or property '{name}'" };
        Type valueType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        // Readonly and const fields are refused. A property passes with a setter of any
        // visibility, since SetMethod also returns non-public ones.
        bool writable = member is FieldInfo fi ? !fi.IsInitOnly && !fi.IsLiteral : ((PropertyInfo)member).SetMethod != null;
        bool readable = member is FieldInfo || ((PropertyInfo)member).GetMethod != null;
        if (!writable || !readable) return new MemberAccessor { Problem = $"{type.Name}.{member.Name} cannot be both read and written" };

        var obj = Expression.Parameter(typeof(object), "o");
        // The delegates take a plain object so that one signature fits every component type; the
        // cast to the declaring type happens inside the compiled code.
        var access = Expression.MakeMemberAccess(Expression.Convert(obj, member.DeclaringType!), member);
        var a = new MemberAccessor();
        if (valueType == typeof(float) || valueType == typeof(double) || valueType == typeof(int) || valueType == typeof(bool))
        {
            var v = Expression.Parameter(typeof(float), "v");
            Expression read = valueType == typeof(bool)
                ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
                : Expression.Convert(access, typeof(float));
            // Integers are rounded before the cast, which alone would turn 2.9 into 2. MathF.Round
            // sends halves to the even number, so 2.5 gives 2 and 3.5 gives 4. Booleans turn on
            // above 0.5.
            Expression write = valueType == typeof(float) ? v
                : valueType == typeof(double) ? Expression.Convert(v, typeof(double))
                : valueType == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, v), typeof(int))
                : Expression.GreaterThan(v, Expression.Constant(0.5f));
            a.GetScalar = Expression.Lambda<Func<object, float>>(read, obj).Compile();
            a.SetScalar = Expression.Lambda<Action<object, float>>(Expression.Assign(access, write), obj, v).Compile();
            return a;
        }
        // The supported types are those Pack converts both ways. To add one, give Pack a public
        // ToV4 overload and a method named 'To' plus the type's name that takes a Vector4.
        var toV4 = typeof(Pack).GetMethod(nameof(Pack.ToV4), [valueType]);
        var fromV4 = typeof(Pack).GetMethod("To" + valueType.Name, [typeof(Vector4)]);
        // The return type check rejects a different type that merely shares its short name with
        // one Pack knows.
        if (toV4 == null || fromV4 == null || fromV4.ReturnType != valueType)
            return new MemberAccessor { Problem = $"{type.Name}.{member.Name} is a {valueType.Name}, which a curve cannot drive" };
        var vec = Expression.Parameter(typeof(Vector4), "v");
        a.GetVector = Expression.Lambda<Func<object, Vector4>>(Expression.Call(toV4, access), obj).Compile();
        a.SetVector = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(access, Expression.Call(fromV4, vec)), obj, vec).Compile();
        return a;
    }
}

/// <summary>Conversions between animated member types and the four channels a curve set writes.</summary>
internal static class Pack
{
    public static Vector4 ToV4(Vector2 v) => new(v, 0f, 0f);
    public static Vector4 ToV4(Vector3 v) => new(v, 0f);
    public static Vector4 ToV4(Vector4 v) => v;
    public static Vector4 ToV4(Color c) => new(c.R, c.G, c.B, c.A);
    public static Vector2 ToVector2(Vector4 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);
    public static Vector4 ToVector4(Vector4 v) => v;
    public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>
/// Binds clips to the objects below one animated object, samples them into poses, blends poses and writes them.
/// Each (object, value) pair is bound once and shared by every clip that animates it.
/// </summary>
internal sealed class ClipBinder
{
    private sealed class ClipMap
    {
        /// <summary>
        /// Clip version the channel list was made for; MapOf extends the list when the clip reports
        /// another.
        /// </summary>
        public int Version = -1;
        /// <summary>
        /// One entry per curve, in the clip's curve order: a channel number, or -1 for a curve that
        /// could not be bound.
        /// </summary>
        public int[] Channels = [];
    }

    private readonly Behaviour _owner;
    private readonly List<Sink> _sinks = new();
    /// <summary>
    /// Keyed by the object and what is driven on it: a lower-case member name, a transform number
    /// or a code binder. The tuple compares strings and boxed numbers by value, so separate curves
    /// find the same sink.
    /// </summary>
    private readonly Dictionary<(object, object), Sink> _sinkIndex = new();
    private readonly Dictionary<AnimationClip, ClipMap> _maps = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = new();

    public ClipBinder(Behaviour owner) => _owner = owner;

    public int ChannelCount { get; private set; }

    public int SinkCount => _sinks.Count;

    private GameObject Root => _owner.GameObject;

    /// <summary>Forgets every binding; the next sample binds again (after objects were added or renamed).</summary>
    public void Clear()
    {
        // Warnings already given are kept and not repeated. The next bind reads rest values
        // afresh, so they become whatever the objects hold at that moment, animated or not.
        _sinks.Clear();
        _sinkIndex.Clear();
        _maps.Clear();
        ChannelCount = 0;
    }

    /// <summary>Binds a clip's curves not bound yet.</summary>
    public void Prepare(AnimationClip clip) => MapOf(clip);

    private ClipMap MapOf(AnimationClip clip)
    {
        if (!_maps.TryGetValue(clip, out var map))
        {
            map = new ClipMap();
            _maps[clip] = map;
        }
        if (map.Version != clip.Version)
        {
            var curves = clip.Curves;
            var channels = new int[curves.Count];
            // Curves mapped earlier keep their entry by index, -1 included, so a failed curve is
            // not tried again until Clear. With 3 entries and 5 curves only indexes 3 and 4 are
            // bound. This relies on a clip leaving its existing curves at their positions.
            for (int i = 0; i < curves.Count; i++) channels[i] = i < map.Channels.Length ? map.Channels[i] : Bind(clip, curves[i]);
            map.Channels = channels;
            map.Version = clip.Version;
        }
        return map;
    }

    /// <summary>Writes the clip's values at <paramref name="clipTime"/> (already wrapped) into the pose.</summary>
    public void Sample(AnimationClip clip, float clipTime, Pose into)
    {
        // Must come before Ensure, because binding can raise ChannelCount. Flags already set in
        // the pose stay set, so the caller resets it first when it wants this clip alone.
        var map = MapOf(clip);
        into.Ensure(ChannelCount);
        var curves = clip.Curves;
        for (int i = 0; i < map.Channels.Length; i++)
        {
            int ch = map.Channels[i];
            if (ch < 0) continue;
            into.V[ch] = curves[i].Curve.Evaluate(clipTime);
            into.Set[ch] = true;
        }
    }

    /// <summary>
    /// Blends <paramref name="b"/> over <paramref name="a"/> by <paramref name="w"/> into <paramref name="into"/> (which may be
    /// <paramref name="a"/>): floats lerp, rotations slerp. In a crossfade a value only one side animates blends with its
    /// rest value; over a layer a value the upper side leaves alone keeps the lower side's.
    /// </summary>
    public void Blend(Pose a, Pose b, float w, Pose into, bool layer)
    {
        // Sampling b may have bound new sinks after a was sized, so all three poses are brought up
        // to the current count. ClipPlayer passes each clip's weight divided by the running total:
        // three equal clips blend in at 1/2 and then 1/3, which leaves each with a third.
        int n = ChannelCount;
        a.Ensure(n);
        b.Ensure(n);
        into.Ensure(n);
        // Allocated once outside the loop, since stack memory is released only when the method
        // returns.
        Span<float> av = stackalloc float[4];
        Span<float> bv = stackalloc float[4];
        Span<bool> mask = stackalloc bool[4];
        foreach (var s in _sinks)
        {
            int st = s.Start;
            bool anyA = false, anyB = false;
            for (int c = 0; c < s.Count; c++)
            {
                anyA |= a.Set[st + c];
                anyB |= b.Set[st + c];
            }
            if (!anyA && !anyB)
            {
                // The target may hold flags from earlier use, so they are cleared explicitly.
                for (int c = 0; c < s.Count; c++) into.Set[st + c] = false;
                continue;
            }
            for (int c = 0; c < s.Count; c++)
            {
                int i = st + c;
                float def = s.HasDefault ? Channel(s.Default, c) : float.NaN;
                // Take a rest value of 2 and w of 0.25. If only b is set, to 10, the result is 4,
                // in either mode. If only a is set, to 10, a crossfade gives 8 while a layer keeps
                // 10.
                av[c] = a.Set[i] ? a.V[i] : s.HasDefault ? def : b.V[i];
                bv[c] = b.Set[i] ? b.V[i] : layer || !s.HasDefault ? av[c] : def;
                // Without a flag or a rest value, the number taken from b could be left over from
                // an earlier sample.
                if (!a.Set[i] && !s.HasDefault && !b.Set[i]) av[c] = bv[c] = 0f;
                // Unanimated axes are filled in so that a rotation is complete, but they stay
                // unmarked and Apply will not write them.
                mask[c] = a.Set[i] || b.Set[i];
            }
            switch (s.Kind)
            {
                case SinkKind.Euler:
                {
                    // Interpolating each angle separately could go the long way round between two
                    // nearby headings; Slerp takes the shorter arc.
                    var q = Quaternion.Slerp(VectorMath.Euler(av[0], av[1], av[2]), VectorMath.Euler(bv[0], bv[1], bv[2]), w);
                    var e = q.ToEuler();
                    av[0] = e.X;
                    av[1] = e.Y;
                    av[2] = e.Z;
                    break;
                }
                case SinkKind.Quaternion:
                {
                    // Each component comes from its own curve, so the four together need not have
                    // unit length, which Slerp expects.
                    var q = Quaternion.Slerp(Quaternion.Normalize(new Quaternion(av[0], av[1], av[2], av[3])),
                        Quaternion.Normalize(new Quaternion(bv[0], bv[1], bv[2], bv[3])), w);
                    av[0] = q.X;
                    av[1] = q.Y;
                    av[2] = q.Z;
                    av[3] = q.W;
                    break;
                }
                default:
                    for (int c = 0; c < s.Count; c++) av[c] += (bv[c] - av[c]) * w;
                    break;
            }
            for (int c = 0; c < s.Count; c++)
            {
                // Written only after all of this sink's inputs were read, which is what allows the
                // target to be pose a.
                into.V[st + c] = av[c];
                into.Set[st + c] = mask[c];
            }
        }
    }

    /// <summary>Writes every value the pose holds to its object; channels it leaves out keep their current values.</summary>
    public void Apply(Pose p)
    {
        p.Ensure(ChannelCount);
        foreach (var s in _sinks)
        {
            int st = s.Start;
            bool any = false;
            for (int c = 0; c < s.Count; c++) any |= p.Set[st + c];
            // A destroyed target keeps its channels, so the numbering of the other sinks does not
            // move.
            if (!any || !s.Alive) continue;
            if (s.Count == 1)
            {
                s.Write(new Vector4(p.V[st], 0f, 0f, 0f));
                continue;
            }
            // Starts from the live value so that unset parts survive: a position of (1, 2, 3) with
            // only y animated to 5 is written as (1, 5, 3).
            var v = s.CanRead ? s.Read() : s.Default;
            if (p.Set[st]) v.X = p.V[st];
            if (p.Set[st + 1]) v.Y = p.V[st + 1];
            if (p.Set[st + 2]) v.Z = p.V[st + 2];
            if (p.Set[st + 3]) v.W = p.V[st + 3];
            s.Write(v);
        }
    }

    private static float Channel(Vector4 v, int c) => c switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    /// <summary>Calls the clip's events whose times lie in (<paramref name="from"/>, <paramref name="to"/>] seconds of playback.</summary>
    public void FireEvents(AnimationClip clip, float from, float to, WrapMode mode)
    {
        var events = clip.Events;
        // The negated test also ends the call for NaN and for backward playback, so events fire
        // only while time moves forward.
        if (events.Count == 0 || !(to > from)) return;
        float len = clip.Length;
        if (mode is WrapMode.Once or WrapMode.ClampForever || len <= 0f)
        {
            foreach (var e in events)
                if (e.Time > from && e.Time <= to) Fire(clip, e);
            return;
        }
        // Loops fire each pass; a ping-pong fires on its forward legs.
        float period = mode == WrapMode.PingPong ? 2f * len : len;
        // The clamp covers a cursor just below 0 after a restart, which would otherwise give pass
        // -1. With length 2, a step from 1.9 to 2.1 covers passes 0 and 1, and an event at time 0
        // fires at 2.
        long k0 = Math.Max(0L, (long)MathF.Floor(from / period));
        long k1 = (long)MathF.Floor(to / period);
        // A frame far longer than the clip fires the last few passes only.
        k0 = Math.Max(k0, k1 - 3);
        for (long k = k0; k <= k1; k++)
            foreach (var e in events)
            {
                float t = k * period + e.Time;
                if (t > from && t <= to) Fire(clip, e);
            }
    }

    private void Fire(AnimationClip clip, AnimationEvent e)
    {
        var root = Root;
        if (e.Callback != null)
        {
            _owner.Engine.Call(_owner, $"animation event of clip '{clip.Name}'", _ => e.Callback(root));
            return;
        }
        bool received = false;
        foreach (var b in root.GetComponents<Behaviour>())
        {
            // A method returning void is preferred to one returning object. It is invoked without
            // arguments, its result is dropped, and each behaviour on the object that has one is
            // called.
            var m = BehaviourHooks.FindMethod(b.GetType(), e.FunctionName!, typeof(void))
                ?? BehaviourHooks.FindMethod(b.GetType(), e.FunctionName!, typeof(object));
            if (m == null) continue;
            received = true;
            _owner.Engine.Call(b, e.FunctionName!, x => m.Invoke(x, null));
        }
        if (!received) WarnOnce($"event:{clip.Name}:{e.FunctionName}", $"clip '{clip.Name}' calls '{e.FunctionName}', which no behaviour on the object has");
    }

    private void WarnOnce(string key, string message)
    {
        if (!_warned.Add(key)) return;
        _owner.Log.Warning($"{_owner.GetType().Name} on '{GameEngine.PathOf(Root)}': {message}");
    }

    private int Bind(AnimationClip clip, ClipCurve curve)
    {
        // An empty path means the animated object itself. The result of Bind is a channel number,
        // or -1 after a warning.
        var target = curve.Path.Length == 0 ? Root : Root.Transform.Find(curve.Path)?.GameObject;
        if (target == null)
        {
            WarnOnce($"path:{curve.Path}", $"clip '{clip.Name}' animates '{curve.Path}', which is not below the object; the curve is ignored");
            return -1;
        }
        if (curve.Binder != null) return BindCode(clip, curve, target);

        string member = curve.Member!;
        // -1 means no channel was named and -2 that the suffix is unknown. 'm_Color.a' splits into
        // 'm_Color' and channel 3.
        int channel = -1;
        int dot = member.LastIndexOf('.');
        string name = member;
        if (dot > 0)
        {
            channel = member[(dot + 1)..].ToLowerInvariant() switch
            {
                "x" or "r" => 0,
                "y" or "g" => 1,
                "z" or "b" => 2,
                "w" or "a" => 3,
                _ => -2,
            };
            name = member[..dot];
            if (channel == -2)
            {
                WarnOnce($"member:{curve}", $"clip '{clip.Name}' names '{member}', whose last part is not x, y, z, w, r, g, b or a; the curve is ignored");
                return -1;
            }
        }

        // Transform and GameObject are handled before the component lookup, because their
        // animatable values are a fixed list and not members found by reflection.
        if (curve.ComponentType == typeof(Transform)) return BindTransform(clip, curve, target.Transform, name, channel);
        if (curve.ComponentType == typeof(GameObject))
        {
            string bare = name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name;
            if (!bare.Equals("active", StringComparison.OrdinalIgnoreCase) && !bare.Equals("isActive", StringComparison.OrdinalIgnoreCase))
            {
                WarnOnce($"member:{curve}", $"clip '{clip.Name}' animates GameObject.{member}; only 'active' can be animated on an object");
                return -1;
            }
            return SinkFor((target, "active"), () => new ActiveSink(target), SinkKind.Scalar, 1).Start;
        }

        var component = target.GetComponent(curve.ComponentType!);
        if (component == null)
        {
            WarnOnce($"component:{curve}", $"clip '{clip.Name}' animates {curve.ComponentType!.Name}.{member} on '{curve.Path}', which has no {curve.ComponentType.Name}; the curve is ignored");
            return -1;
        }
        var accessor = MemberAccessor.For(curve.ComponentType!, name);
        if (accessor.Problem != null)
        {
            WarnOnce($"member:{curve}", $"clip '{clip.Name}': {accessor.Problem}; the curve is ignored");
            return -1;
        }
        if (accessor.IsVector)
        {
            if (channel < 0)
            {
                WarnOnce($"member:{curve}", $"clip '{clip.Name}' animates {curve.ComponentType!.Name}.{name}, a vector or colour: name one channel, as in '{name}.x' or '{name}.a'");
                return -1;
            }
            // Curves for '.r' and '.g' of one colour share a sink, so the colour is blended and
            // written once as a whole.
            return SinkFor((component, name.ToLowerInvariant()), () => new VectorMemberSink(component, accessor), SinkKind.Vector, 4).Start + channel;
        }
        if (channel >= 0)
        {
            WarnOnce($"member:{curve}", $"clip '{clip.Name}' animates '{member}', but {curve.ComponentType!.Name}.{name} is a single number; the curve is ignored");
            return -1;
        }
        return SinkFor((component, name.ToLowerInvariant()), () => new ScalarMemberSink(component, accessor), SinkKind.Scalar, 1).Start;
    }

    private int BindTransform(AnimationClip clip, ClipCurve curve, Transform t, string name, int channel)
    {
        string bare = (name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name).ToLowerInvariant();
        (int which, SinkKind kind, int maxChannel) = bare switch
        {
            "localposition" => (0, SinkKind.Vector, 2),
            "localscale" => (1, SinkKind.Vector, 2),
            "localeulerangles" or "localeuler" or "localeuleranglesraw" => (2, SinkKind.Euler, 2),
            "localrotation" => (3, SinkKind.Quaternion, 3),
            _ => (-1, SinkKind.Scalar, -1),
        };
        if (which < 0 || channel < 0 || channel > maxChannel)
        {
            WarnOnce($"member:{curve}", $"clip '{clip.Name}' animates Transform.{curve.Member}; transform curves are localPosition, localEulerAngles, localScale (.x/.y/.z) or localRotation (.x/.y/.z/.w)");
            return -1;
        }
        // Position, scale and Euler sinks also take four slots, as Apply expects, though their
        // fourth is never bound. With Start at 8, '.z' is channel 10.
        return SinkFor((t, which), () => new TransformSink(t, which), kind, 4).Start + channel;
    }

    private int BindCode(AnimationClip clip, ClipCurve curve, GameObject target)
    {
        var key = (target, (object)curve.Binder!);
        // Looked up before the binder runs, so its code is not run again for a target that already
        // has a sink. Failures leave nothing in the index.
        if (_sinkIndex.TryGetValue(key, out var existing)) return existing.Start;
        Action<float>? setter;
        try
        {
            setter = curve.Binder!(target);
        }
        catch (Exception ex)
        {
            WarnOnce($"code:{curve}", $"clip '{clip.Name}': binding a curve to '{curve.Path}' failed ({ex.Message}); the curve is ignored");
            return -1;
        }
        if (setter == null)
        {
            WarnOnce($"code:{curve}", $"clip '{clip.Name}': the code binding of a curve found nothing to drive on '{curve.Path}'; the curve is ignored");
            return -1;
        }
        return SinkFor(key, () => new CodeSink(target, setter), SinkKind.Scalar, 1).Start;
    }

    private Sink SinkFor((object, object) key, Func<Sink> make, SinkKind kind, int count)
    {
        // An existing sink is returned as it is, ignoring the kind and count passed in, so one key
        // must always come with the same ones.
        if (_sinkIndex.TryGetValue(key, out var s)) return s;
        s = make();
        s.Kind = kind;
        s.Count = count;
        s.Start = ChannelCount;
        // The rest value is read before the sink is registered, and so before this binder can
        // write to it. If the read throws, no channels have been taken.
        s.CaptureDefault();
        ChannelCount += count;
        _sinks.Add(s);
        _sinkIndex[key] = s;
        return s;
    }
}
