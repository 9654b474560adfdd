/*
 * Turns layout records into scene objects: Build switches on a piece's type and hands it to a
 * builder, which typically asks the MapKit for a frame at the piece's x, z and yaw and then adds
 * parts in that frame's local metres, with y = 0 at its foot. Collision is chosen part by part:
 * Solid draws and collides, Blocker collides unseen and often stands in for a whole group of drawn
 * parts, while Box, Trim, Beam and Rod are drawn without a collider. Wall runs and houses share
 * Segment and Doorway, which expect a frame whose local +Z runs along the wall from its start. The
 * class keeps no changing state of its own; group objects and the set of baked receivers live in
 * the kit.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Builds the pieces of a map layout: each kind of <see cref="MapPiece"/> becomes its parts, solid where a player or a
/// soldier meets them (walls and cover tagged "Dirt" or "Metal"), dressed in the library's surfaces.
/// </summary>
public static class MapPieces
{
    /// <summary>Container paint, by a layout's paint number.</summary>
    public static readonly Color[] ContainerPaints =
    [
        new(0.16f, 0.3f, 0.52f), new(0.56f, 0.19f, 0.12f), new(0.2f, 0.4f, 0.25f), new(0.8f, 0.6f, 0.14f),
        new(0.46f, 0.48f, 0.49f), new(0.82f, 0.38f, 0.1f), new(0.8f, 0.8f, 0.76f), new(0.38f, 0.12f, 0.15f),
    ];

    /// <summary>Paint of trucks, stalls and pipes, by a layout's paint number.</summary>
    public static readonly Color[] Paints =
    [
        new(0.62f, 0.2f, 0.14f), new(0.2f, 0.36f, 0.55f), new(0.3f, 0.38f, 0.22f), new(0.85f, 0.72f, 0.3f),
        new(0.5f, 0.5f, 0.5f), new(0.8f, 0.5f, 0.15f),
    ];

    /// <summary>
    /// Shared by the stacks, the trailer load and the ship's deck cargo. The ship spaces its cargo
    /// with literal pitches of 2.5 m across and 6.3 m along, just over this width and length, so a
    /// larger container here needs those pitches raised too or neighbours will overlap.
    /// </summary>
    public const float ContainerWidth = 2.44f, ContainerHeight = 2.6f, ContainerLength = 6.06f;

    /// <summary>Builds one piece under the kit's root.</summary>
    public static void Build(MapKit kit, MapPiece piece)
    {
        // The case names reuse letters, but each belongs to its own case. A new kind of piece
        // needs a line here as well as a builder, since whatever matches no case ends in the
        // exception at the bottom instead of being left off the map quietly.
        switch (piece)
        {
            case Floor f: BuildFloor(kit, f); break;
            case Ceiling c: BuildCeiling(kit, c); break;
            case Water w: BuildWater(kit, w); break;
            // The group is passed in because BuildWallRun is public and can hang its wall under
            // another parent; runs that come from the layout go under "Walls".
            case WallRun w: BuildWallRun(kit, kit.Group("Walls"), w); break;
            case ContainerStack c: BuildContainers(kit, c); break;
            case CrateStack c: BuildCrates(kit, c); break;
            case Pillar p: BuildPillar(kit, p); break;
            case Stair s: BuildStair(kit, s); break;
            // The guarded case has to stand before the plain Crane case, which matches every
            // crane; a crane whose kind is not Quay falls through to the gantry.
            case Crane c when c.Kind == CraneKind.Quay: BuildQuayCrane(kit, c); break;
            case Crane c: BuildGantry(kit, c); break;
            case House h: BuildHouse(kit, h); break;
            case Barrier b: BuildBarrier(kit, b); break;
            case Sandbags s: BuildSandbags(kit, s); break;
            case Barrels b: BuildBarrels(kit, b); break;
            case Lamp l: BuildLamp(kit, l); break;
            case Pipe p: BuildPipe(kit, p); break;
            case Bollards b: BuildBollards(kit, b); break;
            case Truck t: BuildTruck(kit, t); break;
            case Tower t: BuildTower(kit, t); break;
            case Palm p: BuildPalm(kit, p); break;
            case Stall s: BuildStall(kit, s); break;
            case Well w: BuildWell(kit, w); break;
            case Shelf s: BuildShelf(kit, s); break;
            case Desk d: BuildDesk(kit, d); break;
            case Ship s: BuildShip(kit, s); break;
            case WaterTank t: BuildWaterTank(kit, t); break;
            case FlagPole f: BuildFlag(kit, f); break;
            case Mast m: BuildMast(kit, m); break;
            case Helipad h: BuildHelipad(kit, h); break;
            case Edge e: BuildEdge(kit, e); break;
            case LedSign l: BuildLedSign(kit, l); break;
            case GridBlock g: MapGrid.Build(kit, g); break;
            default: throw new ArgumentException($"no builder for map piece {piece.GetType().Name}", nameof(piece));
        }
    }

    /// <summary>
    /// These four are properties, so every read goes through MapKit.Paint again and no material is
    /// held here. BuildContainers and BuildStair read Steel once into a local before they loop.
    /// </summary>
    private static Material Steel => MapKit.Paint(Surfaces.PaintedMetal, new Color(0.22f, 0.23f, 0.24f));
    private static Material Dark => MapKit.Paint(Surfaces.PaintedMetal, new Color(0.08f, 0.08f, 0.09f));
    private static Material CraneYellow => MapKit.Paint(Surfaces.PaintedMetal, new Color(0.86f, 0.62f, 0.1f));
    private static Material Rubber => MapKit.Paint(Surfaces.PaintedMetal, new Color(0.06f, 0.06f, 0.06f));

    private static void BuildFloor(MapKit kit, Floor f)
    {
        // Top is the height walked on, so the slab hangs below it: Top 0 and Thickness 0.2 put the
        // centre at y = -0.1. The corners may come in either order, because the centre is their
        // mean and the size takes absolute differences.
        var centre = new Vector3((f.X1 + f.X2) / 2f, f.Top - f.Thickness / 2f, (f.Z1 + f.Z2) / 2f);
        var size = new Vector3(MathF.Abs(f.X2 - f.X1), f.Thickness, MathF.Abs(f.Z2 - f.Z1));
        // Paving laid over the ground is only seen: a second walkable layer a few centimetres above the first would
        // split the navigation surface in two.
        if (f.Thickness < 0.1f)
        {
            // Below 0.1 m the slab gets no collider, keeps its default tag and layer, and returns
            // before the ground setup. It still joins the baked receivers; Bake hands back the
            // part it was given, which lets the shadow switch chain on.
            kit.Bake(kit.Box(kit.Group("Ground"), "Paving", kit.Surface(f.Surface), centre, size)).GetComponent<MeshRenderer>()!.CastShadows = false;
            return;
        }
        // Solid has already tagged the part from its material. The tag is then written again from
        // the surface's own tag, with anything other than "Metal" folded into "Dirt", so it has to
        // be set after this call.
        var go = kit.Bake(kit.Solid(kit.Group("Ground"), "Ground", kit.Surface(f.Surface), centre, size));
        // A floor is walked on, never hidden behind.
        go.Tag = Materials.TagFor(f.Surface) == "Metal" ? "Metal" : "Dirt";
        // Only the solid floor gets this layer; paving has returned by now.
        go.Layer = Layers.Ground;
        // It casts no shadow on what lies under it, unless it is a raised floor.
        go.GetComponent<MeshRenderer>()!.CastShadows = f.Top > 0.05f;
    }

    private static void BuildCeiling(MapKit kit, Ceiling c)
    {
        // Height is the underside of the ceiling. The slab is 0.4 m thick and its centre sits 0.2
        // m higher, so Height 3 fills 3.0 to 3.4 and leaves the full 3 m clear below.
        var centre = new Vector3((c.X1 + c.X2) / 2f, c.Height + 0.2f, (c.Z1 + c.Z2) / 2f);
        var size = new Vector3(MathF.Abs(c.X2 - c.X1), 0.4f, MathF.Abs(c.Z2 - c.Z1));
        kit.Bake(kit.Solid(kit.Group("Ceiling"), "Ceiling", kit.Surface(c.Surface, 1), centre, size));
    }

    private static void BuildWater(MapKit kit, Water w)
    {
        // Level is the water's top face: the slab is 0.2 m thick and centred 0.1 m lower. The bed
        // reuses the same footprint and thickness 3 m further down, so its top lies at Level - 3.
        // Both are drawn without colliders, so neither will hold anything up.
        var centre = new Vector3((w.X1 + w.X2) / 2f, w.Level - 0.1f, (w.Z1 + w.Z2) / 2f);
        var size = new Vector3(MathF.Abs(w.X2 - w.X1), 0.2f, MathF.Abs(w.Z2 - w.Z1));
        var sea = kit.Box(kit.Group("Water"), "Sea", kit.Surface(Surfaces.Water), centre, size);
        sea.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The sea bed, so the water has depth and colour under it.
        var bed = kit.Box(kit.Group("Water"), "Sea Bed", MapKit.Paint(Surfaces.Concrete, new Color(0.1f, 0.16f, 0.18f)), centre - new Vector3(0f, 3f, 0f), size);
        bed.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>A wall run with its doorways (lintel above each, a frame round it); long runs take baked shading.</summary>
    public static void BuildWallRun(MapKit kit, Transform group, WallRun w)
    {
        var a = new Vector2(w.X1, w.Z1);
        var b = new Vector2(w.X2, w.Z2);
        float len = Vector2.Distance(a, b);
        // Ends that meet give no direction, and the division below would turn the yaw and every
        // position into NaN, so such a run builds nothing.
        if (len < 0.01f) return;
        var dir = (b - a) / len;
        // The Y of these 2D points holds the map's z. Atan2(x, z) therefore gives 0 degrees for a
        // run along +Z and 90 for one along +X, which lines the frame's local +Z up with the wall.
        // Segment and Doorway then work with plain distances from the first end.
        float yaw = MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg;
        var frame = kit.Place("Walls", "Wall Run", a.X, a.Y, yaw, w.Base);
        // Place puts the frame under "Walls" whatever the caller asked for, so it is moved only
        // when the requested group is another one.
        if (frame.Parent != group) frame.SetParent(group, true);
        // The surface variant comes from where the run starts, so walls can differ while the same
        // layout gives the same look on each build. A start at (2, -10) gives |14 - 30| = 16.
        var m = kit.Surface(w.Surface, (int)MathF.Abs(w.X1 * 7 + w.Z1 * 3));
        // A doorway must fit wholly inside the run: at 10 m with 2 m doors, centres strictly
        // between 1 and 9 are kept, and one at 0.5 is dropped, leaving solid wall there. A null
        // list means no doors. The sort matters because the loop moves from the near end to the
        // far one: doors at 7 and 3 leave wall at 0 to 2, 4 to 6 and 8 to 10.
        var doors = (w.Doors ?? []).Where(d => d > w.DoorWidth / 2f && d < len - w.DoorWidth / 2f).OrderBy(d => d).ToList();
        float start = 0f;
        foreach (float d in doors)
        {
            // The wall before this door runs from the end of the last opening to this door's near
            // edge. If two openings touch or overlap, that stretch is zero or negative and Segment
            // drops it.
            float end = d - w.DoorWidth / 2f;
            Segment(kit, frame, m, start, end, w.Height, w.Thickness);
            Doorway(kit, frame, m, d, w.DoorWidth, w.DoorHeight, w.Height, w.Thickness);
            start = d + w.DoorWidth / 2f;
        }
        // What is left after the last door, or the whole wall when there are none.
        Segment(kit, frame, m, start, len, w.Height, w.Thickness);
    }

    private static void Segment(MapKit kit, Transform frame, Material m, float from, float to, float height, float thickness)
    {
        // from and to are distances along the frame's local Z. Slivers under 5 cm are left out,
        // and so are negative lengths, which callers rely on when a door sits at the very edge of
        // a stretch.
        if (to - from < 0.05f) return;
        var go = kit.Solid(frame, "Wall", m, new Vector3(0f, height / 2f, (from + to) / 2f), new Vector3(thickness, height, to - from));
        // Long walls (perimeters, quay) shade their corners; the rest repeat and draw together.
        if (to - from >= 14f) kit.Bake(go);
    }

    /// <summary>A doorway in a wall: the lintel over it and a timber frame round the opening.</summary>
    public static void Doorway(MapKit kit, Transform frame, Material wall, float at, float width, float doorHeight, float wallHeight, float thickness)
    {
        // at is the doorway's centre along the wall. The lintel fills the height between door and
        // wall top, and a gap of 5 cm or less gets none. With a 2.2 m door in a 3 m wall it is 0.8
        // m tall and centred at 2.6.
        if (wallHeight > doorHeight + 0.05f)
            kit.Solid(frame, "Lintel", wall, new Vector3(0f, (doorHeight + wallHeight) / 2f, at), new Vector3(thickness, wallHeight - doorHeight, width));
        var trim = kit.Surface(Surfaces.Wood, 2);
        // The frame is 6 cm thicker than the wall, so it stands 3 cm out of each face and its
        // surfaces do not coincide with the wall's. The uprights sit just inside the opening, but
        // Trim has no collider, so the passage keeps its full width for movement.
        float t = thickness + 0.06f;
        kit.Trim(frame, "Door Frame", trim, new Vector3(0f, doorHeight / 2f, at - width / 2f + 0.06f), new Vector3(t, doorHeight, 0.12f));
        kit.Trim(frame, "Door Frame", trim, new Vector3(0f, doorHeight / 2f, at + width / 2f - 0.06f), new Vector3(t, doorHeight, 0.12f));
        kit.Trim(frame, "Door Frame", trim, new Vector3(0f, doorHeight - 0.06f, at), new Vector3(t, 0.12f, width));
    }

    private static void BuildLedSign(MapKit kit, LedSign l)
    {
        var group = kit.Group("Signs");
        // The name carries the number of children the group has at this moment, so the first sign
        // is LedSign0, the next LedSign1 if each adds one child. The yaw is set afterwards because
        // the helper is given only a position, a size and one further number.
        var sign = SceneEffects.LedSign(group, $"LedSign{group.ChildCount}", new Vector3(l.X, l.Y, l.Z), new Vector2(2.2f, 0.55f), 0.35f);
        sign.Transform.LocalRotation = VectorMath.Euler(0f, l.Yaw, 0f);
    }

    private static void BuildEdge(MapKit kit, Edge e)
    {
        // An invisible wall from the ground up to Height, 0.3 m thick and turned so that its long
        // side follows the line. An edge from (0, 0) to (30, 0) has yaw 90, its centre at x = 15
        // and a length of 30. It keeps the Blocker's default "Untagged".
        var a = new Vector3(e.X1, 0f, e.Z1);
        var b = new Vector3(e.X2, 0f, e.Z2);
        var d = b - a;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        kit.Blocker(kit.Group("Edges"), "Edge", (a + b) / 2f + new Vector3(0f, e.Height / 2f, 0f), new Vector3(0.3f, e.Height, d.Length()), rotation: VectorMath.Euler(0f, yaw, 0f));
    }

    private static void BuildContainers(MapKit kit, ContainerStack c)
    {
        var frame = kit.Place("Containers", "Container Stack", c.X, c.Z, c.Yaw);
        var posts = Steel;
        // A layout with zero or negative tiers still gets one container, and more than four are
        // cut to four. The collider below uses this clamped count, so it matches what is drawn.
        int tiers = Math.Clamp(c.Tiers, 1, 4);
        for (int t = 0; t < tiers; t++)
        {
            // Stepping the paint by 3 through eight colours gives each of up to four tiers its
            // own: Paint 6 yields 6, 1, 4 and 7. Paint must not be negative, as the remainder
            // would then index before the array.
            var paint = MapKit.Paint(Surfaces.CorrugatedMetal, ContainerPaints[(c.Paint + t * 3) % ContainerPaints.Length]);
            float y = t * ContainerHeight;
            // The body is drawn slightly smaller than the nominal container so that posts and rail
            // stand out from it. It has no collider; the box after the loop covers every tier.
            kit.Box(frame, "Container", paint, new Vector3(0f, y + ContainerHeight / 2f, 0f), new Vector3(ContainerWidth - 0.08f, ContainerHeight - 0.1f, ContainerLength - 0.08f));
            // Corner posts and the door end's locking bars make a box read as a container from any side.
            for (int k = 0; k < 4; k++)
            {
                // k walks the four corners: its parity picks the side in x and its upper half the
                // end in z, giving (-,-), (+,-), (-,+), (+,+). The crane, tower and tank legs are
                // placed by the same pattern. The posts' outer faces reach 1 cm past the nominal
                // width, 5 cm beyond the body.
                float px = (k % 2 == 0 ? -1 : 1) * (ContainerWidth / 2f - 0.07f);
                float pz = (k < 2 ? -1 : 1) * (ContainerLength / 2f - 0.07f);
                kit.Trim(frame, "Corner Post", posts, new Vector3(px, y + ContainerHeight / 2f, pz), new Vector3(0.16f, ContainerHeight, 0.16f));
            }
            // One slab over the full footprint, not four bars: it covers the top 12 cm of the tier
            // and hides the body's top, which ends 5 cm below the nominal height.
            kit.Trim(frame, "Rail", posts, new Vector3(0f, y + ContainerHeight - 0.06f, 0f), new Vector3(ContainerWidth, 0.12f, ContainerLength));
            for (int k = 0; k < 2; k++)
                kit.Trim(frame, "Lock Bar", posts, new Vector3((k == 0 ? -0.35f : 0.35f), y + ContainerHeight / 2f, ContainerLength / 2f), new Vector3(0.05f, ContainerHeight - 0.3f, 0.06f));
        }
        // One collider for the whole stack.
        kit.Blocker(frame, "Stack Collider", new Vector3(0f, tiers * ContainerHeight / 2f, 0f), new Vector3(ContainerWidth, tiers * ContainerHeight, ContainerLength), "Metal");
    }

    /// <summary>
    /// Crate centres in the order they are filled. Each raised crate, at y = 1.5, follows the two
    /// ground crates it straddles, so any count leaves nothing floating: three make a small pyramid
    /// and six make two. Keep that order when adding spots; the count is clamped to the array's
    /// length.
    /// </summary>
    private static readonly Vector3[] CrateSpots =
    [
        new(0f, 0.5f, 0f), new(1.05f, 0.5f, 0.08f), new(0.5f, 1.5f, 0.04f), new(0f, 0.5f, 1.05f), new(1.05f, 0.5f, 1.1f), new(0.5f, 1.5f, 1f),
    ];

    private static void BuildCrates(MapKit kit, CrateStack c)
    {
        var frame = kit.Place("Crates", "Crate Stack", c.X, c.Z, c.Yaw);
        var wood = kit.Surface(Surfaces.Wood, 1);
        var band = kit.Surface(Surfaces.Wood, 2);
        int n = Math.Clamp(c.Count, 1, CrateSpots.Length);
        for (int i = 0; i < n; i++)
        {
            // The spots are laid out from one corner crate, so half a metre comes off x and z to
            // bring the stack nearer the frame's origin. Height is left alone, since the spots
            // already hold centre heights.
            var at = CrateSpots[i] - new Vector3(0.5f, 0f, 0.5f);
            // Every crate has a collider of its own and is turned 6 degrees more than the one
            // before, so the pile does not look stamped.
            var crate = kit.Solid(frame, "Crate", wood, at, new Vector3(0.98f, 0.98f, 0.98f), i * 6f);
            // Parented to the crate, so it takes on the crate's turn and its scale: 1.03 times
            // 0.98 is about 1.01 m, which leaves the band some 1.5 cm proud of the sides.
            kit.Trim(crate.Transform, "Band", band, Vector3.Zero, new Vector3(1.03f, 0.16f, 1.03f));
        }
    }

    private static void BuildPillar(MapKit kit, Pillar p)
    {
        var frame = kit.Place("Pillars", "Pillar", p.X, p.Z, 0f);
        var m = kit.Surface(p.Surface, 2);
        // The shaft alone collides. The wider foot and head are drawn only, so they neither narrow
        // the way round the pillar nor catch a player's feet.
        kit.Solid(frame, "Pillar", m, new Vector3(0f, p.Height / 2f, 0f), new Vector3(p.Size, p.Height, p.Size));
        // A wider foot and head, as cast concrete columns have.
        kit.Box(frame, "Pillar Foot", m, new Vector3(0f, 0.15f, 0f), new Vector3(p.Size + 0.2f, 0.3f, p.Size + 0.2f));
        // Its top is flush with the pillar's: the head covers the last 0.4 m below Height and
        // overhangs 15 cm on each side.
        kit.Box(frame, "Pillar Head", m, new Vector3(0f, p.Height - 0.2f, 0f), new Vector3(p.Size + 0.3f, 0.4f, p.Size + 0.3f));
        // Hazard paint at knee height on dim floors.
        kit.Trim(frame, "Pillar Band", MapKit.Paint(Surfaces.PaintedMetal, new Color(0.85f, 0.66f, 0.12f)), new Vector3(0f, 0.75f, 0f), new Vector3(p.Size + 0.02f, 0.3f, p.Size + 0.02f));
    }

    /// <summary>Steps of 0.25 m on a hidden ramp (the ramp is what feet and the navigation surface meet), with a rail on the open side.</summary>
    private static void BuildStair(MapKit kit, Stair s)
    {
        var frame = kit.Place("Stairs", "Stair", s.X, s.Z, s.Yaw);
        const float rise = 0.25f, run = 0.4f;
        // The count is rounded up and the rise then shared out evenly, so the last tread lands
        // exactly on Rise and no step exceeds 0.25 m. Rise 1.1 gives 5 steps of 0.22 m over 2 m of
        // length. The minimum of one keeps the division below valid when Rise is zero.
        int steps = Math.Max(1, (int)MathF.Ceiling(s.Rise / rise));
        float stepRise = s.Rise / steps;
        var m = kit.Surface(s.Surface, 1);
        for (int i = 0; i < steps; i++)
        {
            float top = (i + 1) * stepRise;
            // Each step is a full block from the floor up to its tread, so the flight shows no
            // gaps from the side. The steps have no colliders.
            kit.Box(frame, "Step", m, new Vector3(0f, top / 2f, i * run + run / 2f), new Vector3(s.Width, top, run));
        }
        float length = steps * run;
        // The ramp is the hypotenuse of rise and length: Rise 3 over 12 steps gives a length of
        // 4.8 m, an angle of about 32 degrees and a slope of about 5.66 m. The rotation below
        // takes the negative angle because a positive turn about +X would tip the far end down.
        float angle = MathF.Atan2(s.Rise, length);
        float slope = MathF.Sqrt(s.Rise * s.Rise + length * length);
        // The ramp's top face runs from the foot of the first step to the top of the last.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        // Starts from the middle of the slope line and moves half the ramp's 0.2 m thickness along
        // the ramp's own downward direction. Without that shift the middle of the slab would lie
        // on the line and feet would walk 0.1 m too high.
        var centre = new Vector3(0f, s.Rise / 2f, length / 2f) + Vector3.Transform(new Vector3(0f, -0.1f, 0f), rot);
        // Tagged "Dirt" whatever surface the steps are drawn in.
        kit.Blocker(frame, "Stair Ramp", centre, new Vector3(s.Width, 0.2f, slope), "Dirt", rot);
        var rail = Steel;
        // side is -1 and then +1, so both edges get a rail 1 m above the slope line, with a post
        // near each end. They are drawn only and do not stop anyone walking off the side.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (s.Width / 2f - 0.05f);
            kit.Beam(frame, "Stair Rail", rail, new Vector3(x, 1f, 0f), new Vector3(x, s.Rise + 1f, length), 0.06f);
            kit.Post(frame, "Rail Post", rail, new Vector3(x, 0f, 0.1f), 0.03f, 1f);
            kit.Post(frame, "Rail Post", rail, new Vector3(x, s.Rise, length - 0.1f), 0.03f, 1f);
        }
    }

    private static void BuildGantry(MapKit kit, Crane c)
    {
        // Spans 9 m across a container row, 16 m high, 14 m along it.
        var frame = kit.Place("Cranes", "Gantry Crane", c.X, c.Z, c.Yaw);
        var y = CraneYellow;
        // Half measures from the frame's centre: leg centres stand 9.2 m apart in x and 14 m apart
        // in z. Legs and bogies are the parts with colliders; everything above is scenery.
        const float halfSpan = 4.6f, halfLength = 7f, height = 16f;
        for (int k = 0; k < 4; k++)
        {
            float x = (k % 2 == 0 ? -1 : 1) * halfSpan;
            float z = (k < 2 ? -1 : 1) * halfLength;
            kit.Solid(frame, "Crane Leg", y, new Vector3(x, height / 2f, z), new Vector3(0.7f, height, 0.9f));
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // Wheel bogies under the legs are knee-high cover.
            kit.Solid(frame, "Crane Bogie", Dark, new Vector3(side * halfSpan, 0.5f, -halfLength), new Vector3(1f, 1f, 2.6f));
            kit.Solid(frame, "Crane Bogie", Dark, new Vector3(side * halfSpan, 0.5f, halfLength), new Vector3(1f, 1f, 2.6f));
            kit.Box(frame, "Crane Girder", y, new Vector3(side * halfSpan, height + 0.5f, 0f), new Vector3(0.9f, 1.2f, halfLength * 2f + 1f));
            // This brace and the next start low on the two legs of one side and meet under the
            // middle of the girder, forming an A.
            kit.Beam(frame, "Crane Brace", y, new Vector3(side * halfSpan, 1.2f, -halfLength), new Vector3(side * halfSpan, height - 1f, 0f), 0.35f);
            kit.Beam(frame, "Crane Brace", y, new Vector3(side * halfSpan, 1.2f, halfLength), new Vector3(side * halfSpan, height - 1f, 0f), 0.35f);
        }
        for (int end = -1; end <= 1; end += 2)
            kit.Box(frame, "Crane Cross Beam", y, new Vector3(0f, height + 0.5f, end * halfLength), new Vector3(halfSpan * 2f + 0.9f, 1.2f, 0.9f));
        // Trolley, cab, cables and spreader all hang around z = 1.5, so they have to be moved
        // together.
        kit.Box(frame, "Crane Trolley", y, new Vector3(0f, height + 1.6f, 1.5f), new Vector3(3f, 1.6f, 3.2f));
        kit.Box(frame, "Crane Cab", MapKit.Paint(Surfaces.PaintedMetal, new Color(0.75f, 0.76f, 0.74f)), new Vector3(1.9f, height - 0.8f, 1.5f), new Vector3(1.4f, 1.8f, 1.8f));
        // Four cables from the trolley's underside at 16.8 m, splaying outward to the spreader's
        // top at 7.1 m. The lower ends are fixed numbers, so changing height stretches the cables
        // and leaves the spreader where it is.
        for (int k = 0; k < 4; k++)
            kit.Rod(frame, "Crane Cable", Dark, new Vector3((k % 2 == 0 ? -0.8f : 0.8f), height + 0.8f, 1.5f + (k < 2 ? -1f : 1f)),
                new Vector3((k % 2 == 0 ? -0.9f : 0.9f), 7.1f, 1.5f + (k < 2 ? -2.6f : 2.6f)), 0.03f);
        kit.Box(frame, "Crane Spreader", y, new Vector3(0f, 6.9f, 1.5f), new Vector3(2.5f, 0.4f, 6.2f));
    }

    private static void BuildQuayCrane(MapKit kit, Crane c)
    {
        // Two portal frames on the quay, a boom along the yaw out over the water and a short back reach.
        var frame = kit.Place("Cranes", "Quay Crane", c.X, c.Z, c.Yaw);
        var m = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.72f, 0.2f, 0.14f));
        // The legs stand 12 m apart in x and 8 m in z, and the boom runs along z. As on the
        // gantry, only legs and bogies collide.
        const float halfGauge = 4f, halfWidth = 6f, legHeight = 26f;
        for (int k = 0; k < 4; k++)
        {
            float x = (k % 2 == 0 ? -1 : 1) * halfWidth;
            float z = (k < 2 ? -1 : 1) * halfGauge;
            kit.Solid(frame, "Crane Leg", m, new Vector3(x, legHeight / 2f, z), new Vector3(1.1f, legHeight, 1.1f));
            kit.Solid(frame, "Crane Bogie", Dark, new Vector3(x, 0.6f, z), new Vector3(1.6f, 1.2f, 2.4f));
        }
        // side serves two directions: for the portals, booms, stays and apexes it picks the x
        // side, for the sills the z side.
        for (int side = -1; side <= 1; side += 2)
        {
            kit.Box(frame, "Crane Portal", m, new Vector3(side * halfWidth, 12f, 0f), new Vector3(0.8f, 1f, halfGauge * 2f + 1f));
            kit.Box(frame, "Crane Sill", m, new Vector3(0f, 12f, side * halfGauge), new Vector3(halfWidth * 2f + 1f, 1f, 0.8f));
            // 52 m long and centred at z = 14, so it reaches from -12 behind the legs to 40 in
            // front.
            kit.Box(frame, "Crane Boom", m, new Vector3(side * 2.2f, legHeight + 1f, 14f), new Vector3(1f, 1.6f, 52f));
            // Both stays start at the apex's top, legHeight + 10, and end at legHeight + 1.8,
            // which is the boom's upper face. Moving the boom or the apex means moving these ends
            // too.
            kit.Beam(frame, "Crane Stay", m, new Vector3(side * 2.2f, legHeight + 10f, 0f), new Vector3(side * 2.2f, legHeight + 1.8f, 36f), 0.35f);
            kit.Beam(frame, "Crane Stay", m, new Vector3(side * 2.2f, legHeight + 10f, 0f), new Vector3(side * 2.2f, legHeight + 1.8f, -10f), 0.35f);
            kit.Box(frame, "Crane Apex", m, new Vector3(side * 2.2f, legHeight + 5.5f, 0f), new Vector3(0.8f, 9f, 0.8f));
        }
        kit.Box(frame, "Crane Top", m, new Vector3(0f, legHeight, 0f), new Vector3(halfWidth * 2f + 1.2f, 1.2f, halfGauge * 2f + 1.2f));
        kit.Box(frame, "Crane House", MapKit.Paint(Surfaces.CorrugatedMetal, new Color(0.78f, 0.78f, 0.74f)), new Vector3(0f, legHeight + 2.4f, -7f), new Vector3(5f, 3.4f, 6f));
        kit.Box(frame, "Crane Cab", MapKit.Paint(Surfaces.PaintedMetal, new Color(0.78f, 0.78f, 0.74f)), new Vector3(0f, legHeight - 1.4f, 18f), new Vector3(2f, 2f, 2.4f));
        // The cables hang at z = 22 from leg height down to 9 m, just inside the top of the
        // spreader, whose centre is at 8.8.
        kit.Rod(frame, "Crane Cable", Dark, new Vector3(-0.6f, legHeight, 22f), new Vector3(-0.6f, 9f, 22f), 0.04f);
        kit.Rod(frame, "Crane Cable", Dark, new Vector3(0.6f, legHeight, 22f), new Vector3(0.6f, 9f, 22f), 0.04f);
        kit.Box(frame, "Crane Spreader", CraneYellow, new Vector3(0f, 8.8f, 22f), new Vector3(2.6f, 0.45f, 6.2f));
    }

    private static void BuildHouse(MapKit kit, House h)
    {
        var frame = kit.Place("Buildings", h.Storeys > 1 ? "Building" : "House", h.X, h.Z, h.Yaw);
        // As with wall runs, the variant follows from the position, so it stays the same from one
        // build to the next.
        var wall = kit.Surface(h.Surface, (int)MathF.Abs(h.X + h.Z));
        float w = h.Width, d = h.Depth, height = h.Height;
        float hw = w / 2f, hd = d / 2f;
        const float t = 0.35f, doorWidth = 1.5f;
        // Door positions are x offsets from the middle of the front; a null list means one door in
        // the centre. With BackDoor set on a hollow house the list must hold at least one entry,
        // because the back wall reads the first.
        float[] doors = h.Doors ?? [0f];
        if (h.Hollow)
        {
            // Front (local -Z) with its doorways, back (optionally one door opposite the first), two sides.
            Side(kit, frame, wall, new Vector2(-hw, -hd), new Vector2(hw, -hd), height, t, doors.Select(x => hw + x).ToArray(), doorWidth);
            // The back wall is laid from +x to -x, so the distance along it is hw - x where the
            // front uses hw + x. With hw = 4 and a door at x = 1, the front opening is 5 m along
            // and the back one 3 m along, and both lie at x = 1.
            Side(kit, frame, wall, new Vector2(hw, hd), new Vector2(-hw, hd), height, t, h.BackDoor ? [hw - doors[0]] : [], doorWidth);
            // The side walls are half a wall thickness shorter at each end, so they start at the
            // inner faces of the front and back walls and do not run into them.
            Side(kit, frame, wall, new Vector2(-hw, hd - t / 2f), new Vector2(-hw, -hd + t / 2f), height, t, [], doorWidth);
            Side(kit, frame, wall, new Vector2(hw, -hd + t / 2f), new Vector2(hw, hd - t / 2f), height, t, [], doorWidth);
            // The room is at most 3.4 m high. At height 3.2 the ceiling is at 3.0 and a single
            // roof slab fills 3.0 to 3.36. At height 7 there is a ceiling slab from 3.4 to 3.7, a
            // solid block up to 7 and a roof above it, so upper storeys cannot be entered.
            float ceiling = MathF.Min(height - 0.2f, 3.4f);
            var slab = kit.Surface(Surfaces.Concrete, 2);
            if (height - ceiling < 0.6f)
                kit.Bake(kit.Solid(frame, "Roof", slab, new Vector3(0f, (ceiling + height + 0.16f) / 2f, 0f), new Vector3(w, height + 0.16f - ceiling, d)));
            else
            {
                kit.Solid(frame, "Ceiling", slab, new Vector3(0f, ceiling + 0.15f, 0f), new Vector3(w - 2f * t, 0.3f, d - 2f * t));
                kit.Solid(frame, "Upper Storey", wall, new Vector3(0f, (ceiling + 0.3f + height) / 2f, 0f), new Vector3(w - 2f * t, height - ceiling - 0.3f, d - 2f * t));
                kit.Bake(kit.Solid(frame, "Roof", slab, new Vector3(0f, height + 0.08f, 0f), new Vector3(w, 0.16f, d)));
            }
            // A 2 cm layer that is only drawn, so feet stay on the ground's collider beneath it.
            kit.Box(frame, "Inside Floor", kit.Surface(Surfaces.Tiles, 1), new Vector3(0f, 0.01f, 0f), new Vector3(w - 2f * t, 0.02f, d - 2f * t));
        }
        else
        {
            kit.Bake(kit.Solid(frame, "Block", wall, new Vector3(0f, height / 2f, 0f), new Vector3(w, height, d)));
            // The roof overhangs the block by 5 cm on each side, so its edge reads as a lip. The
            // shut doors that follow are drawn only; the block behind them is what stops a player.
            kit.Solid(frame, "Roof", kit.Surface(Surfaces.Concrete, 1), new Vector3(0f, height + 0.08f, 0f), new Vector3(w + 0.1f, 0.16f, d + 0.1f));
            // Shut doors where the doorways would be.
            foreach (float x in doors)
                kit.Box(frame, "Door", kit.Surface(Surfaces.Wood, 0), new Vector3(x, 1.1f, -hd - 0.03f), new Vector3(1.2f, 2.2f, 0.08f));
        }
        if (h.Parapet)
        {
            // The parapet: the roof line against the sky, and cover for whoever is up there.
            var cap = kit.Surface(h.Surface, 2);
            // Centre height of a 0.7 m parapet standing on the 0.16 m roof slab, so its foot is
            // exactly at the roof's top.
            float py = height + 0.16f + 0.35f;
            kit.Solid(frame, "Parapet", cap, new Vector3(0f, py, -hd + 0.15f), new Vector3(w, 0.7f, 0.3f));
            kit.Solid(frame, "Parapet", cap, new Vector3(0f, py, hd - 0.15f), new Vector3(w, 0.7f, 0.3f));
            // The side parapets are 0.6 m shorter than the depth, leaving room for the 0.3 m thick
            // front and back ones without overlap at the corners.
            kit.Solid(frame, "Parapet", cap, new Vector3(-hw + 0.15f, py, 0f), new Vector3(0.3f, 0.7f, d - 0.6f));
            kit.Solid(frame, "Parapet", cap, new Vector3(hw - 0.15f, py, 0f), new Vector3(0.3f, 0.7f, d - 0.6f));
        }
        // Windows: dark panes with a sill, a row per storey on every side, none over a door.
        var pane = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.1f, 0.12f, 0.14f));
        var sill = kit.Surface(Surfaces.Concrete, 0);
        // Zero or negative storeys count as one, which also keeps the division below valid.
        int storeys = Math.Max(1, h.Storeys);
        float storey = height / storeys;
        for (int s = 0; s < storeys; s++)
        {
            // Window centres sit 1.6 m above each storey's floor, or at 55 percent of a low
            // storey: 2.4 m storeys put them at 1.32.
            float wy = s * storey + MathF.Min(1.6f, storey * 0.55f);
            // The first window is 1.6 m from the corner and the rest follow every 3 m. The extra
            // 0.01 keeps rounding from losing the last one: a 9.2 m front gets x = -3, 0 and 3. A
            // wall much under 3.2 m wide gets none.
            for (float x = -hw + 1.6f; x <= hw - 1.6f + 0.01f; x += 3f)
            {
                // On the ground floor of the front, a window whose centre is within 1.6 m of a
                // door is left out; that leaves room for half the window and half the doorway.
                // Upper storeys skip the test.
                if (s > 0 || !doors.Any(dx => MathF.Abs(x - dx) < 1.6f)) Window(kit, frame, pane, sill, new Vector3(x, wy, -hd - 0.02f), 0f);
                if (s > 0 || !h.BackDoor || MathF.Abs(x + doors[0]) >= 1.6f) Window(kit, frame, pane, sill, new Vector3(x, wy, hd + 0.02f), 180f);
            }
            for (float z = -hd + 1.6f; z <= hd - 1.6f + 0.01f; z += 3f)
            {
                Window(kit, frame, pane, sill, new Vector3(-hw - 0.02f, wy, z), 90f);
                Window(kit, frame, pane, sill, new Vector3(hw + 0.02f, wy, z), -90f);
            }
        }
    }

    /// <summary>
    /// The counterpart of BuildWallRun inside a house: a and b are (x, z) in the house's frame, and
    /// a child object at a, turned towards b, serves as the frame for Segment and Doorway. Nothing
    /// is filtered here, so a and b must differ and each door must fit inside the wall.
    /// </summary>
    private static void Side(MapKit kit, Transform frame, Material wall, Vector2 a, Vector2 b, float height, float t, float[] doors, float doorWidth)
    {
        var len = Vector2.Distance(a, b);
        var dir = (b - a) / len;
        float yaw = MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg;
        var side = new GameObject(frame.Engine, "Wall");
        side.Transform.SetParent(frame, false);
        side.Transform.LocalPosition = new Vector3(a.X, 0f, a.Y);
        side.Transform.LocalRotation = VectorMath.Euler(0f, yaw, 0f);
        float start = 0f;
        foreach (float door in doors.OrderBy(x => x))
        {
            Segment(kit, side.Transform, wall, start, door - doorWidth / 2f, height, t);
            // The opening is 2.3 m high, or 0.3 m less than a low wall: height 2.5 gives 2.2. The
            // lintel goes up to 3.4 m at most, the same limit as the ceiling, while the wall
            // segments on either side go to full height.
            Doorway(kit, side.Transform, wall, door, doorWidth, Math.Min(2.3f, height - 0.3f), Math.Min(height, 3.4f), t);
            start = door + doorWidth / 2f;
        }
        Segment(kit, side.Transform, wall, start, len, height, t);
    }

    // A window faces out along local -Z of its own frame (yaw turns it to the wall's side).
    private static void Window(MapKit kit, Transform frame, Material pane, Material sill, Vector3 at, float yaw)
    {
        // The sill's offset, down and outward, is turned by the same rotation as the pane, so one
        // pair of numbers serves all four walls. at is the centre of the pane.
        var rot = VectorMath.Euler(0f, yaw, 0f);
        kit.Trim(frame, "Window", pane, at, new Vector3(1.1f, 1.2f, 0.06f), rot);
        kit.Trim(frame, "Window Sill", sill, at + Vector3.Transform(new Vector3(0f, -0.66f, -0.06f), rot), new Vector3(1.3f, 0.1f, 0.16f), rot);
    }

    private static void BuildBarrier(MapKit kit, Barrier b)
    {
        var frame = kit.Place("Cover", "Barrier", b.X, b.Z, b.Yaw);
        var m = kit.Surface(Surfaces.Concrete, 1);
        // The body spans 0.3 to 0.9 m and sinks 2 cm into the wider base below, so no gap shows
        // between them. Both collide. The stripe is 2 cm thicker than the body, enough to show on
        // both faces.
        kit.Solid(frame, "Barrier", m, new Vector3(0f, 0.6f, 0f), new Vector3(2.2f, 0.6f, 0.34f));
        kit.Solid(frame, "Barrier Base", m, new Vector3(0f, 0.16f, 0f), new Vector3(2.2f, 0.32f, 0.7f));
        kit.Trim(frame, "Barrier Stripe", MapKit.Paint(Surfaces.PaintedMetal, new Color(0.85f, 0.7f, 0.15f)), new Vector3(0f, 0.82f, 0f), new Vector3(2.22f, 0.1f, 0.36f));
    }

    private static void BuildSandbags(MapKit kit, Sandbags s)
    {
        var frame = kit.Place("Cover", "Sandbags", s.X, s.Z, s.Yaw);
        var cloth = MapKit.Paint(Surfaces.Fabric, new Color(0.72f, 0.64f, 0.48f));
        var bag = Mesh.Capsule(0.2f, 0.8f, 8);
        // Lays the capsule on its side, with its long axis along the wall.
        var side = VectorMath.Euler(0f, 0f, 90f);
        for (int row = 0; row < 3; row++)
        {
            // The middle row is shifted by half a bag's spacing and the top row has one bag fewer.
            // With Count 4 the bottom row sits at x = -1.05, -0.35, 0.35 and 1.05, and the top row
            // repeats the first three.
            int count = s.Count - (row == 2 ? 1 : 0);
            float shift = row == 1 ? 0.35f : 0f;
            for (int i = 0; i < count; i++)
                kit.Part(frame, "Sandbag", bag, cloth, new Vector3(i * 0.7f + shift - (s.Count - 1) * 0.35f, 0.2f + row * 0.36f, 0f), Vector3.One, side);
        }
        // One box in place of a collider per bag. Its "Dirt" tag makes the wall count as a
        // surface, which the default "Untagged" would not.
        kit.Blocker(frame, "Sandbag Wall", new Vector3(0f, 0.55f, 0f), new Vector3(s.Count * 0.7f + 0.2f, 1.1f, 0.45f), "Dirt");
    }

    private static void BuildBarrels(MapKit kit, Barrels b)
    {
        var frame = kit.Place("Cover", "Barrels", b.X, b.Z, 0f);
        var drum = MapKit.OverMesh(MapKit.Paint(Surfaces.CorrugatedMetal, new Color(0.55f, 0.18f, 0.13f), 2), new Vector2(1.1f, 0.5f));
        var blue = MapKit.OverMesh(MapKit.Paint(Surfaces.CorrugatedMetal, new Color(0.16f, 0.3f, 0.52f), 2), new Vector2(1.1f, 0.5f));
        for (int i = 0; i < Math.Clamp(b.Count, 1, 6); i++)
        {
            // Rows of three: the remainder gives the column and the whole division the row, so
            // barrel 4 lands at x = 0, z = 0.74. The spacing leaves 4 cm between drums of 0.35 m
            // radius. The middle column is the blue one.
            var at = new Vector3((i % 3) * 0.74f - 0.74f, 0f, (i / 3) * 0.74f);
            var go = kit.Post(frame, "Barrel", i % 3 == 1 ? blue : drum, at, 0.35f, 1f, solid: true);
            // Post has already tagged the barrel by asking about its material; this makes it
            // "Metal" whatever the answer for the wrapped material was.
            go.Tag = "Metal";
        }
    }

    private static void BuildLamp(MapKit kit, Lamp l)
    {
        // The fitting and its light end up as siblings: Glow reads this frame's world position and
        // rotation once and hangs the lit object straight under "Lamps". The frame must be in
        // place before Glow is called, and moving it afterwards leaves the light behind.
        var frame = kit.Place("Lamps", "Lamp Fitting", l.X, l.Z, l.Yaw);
        switch (l.Kind)
        {
            case LampKind.Post:
                kit.Post(frame, "Lamp Post", Steel, Vector3.Zero, 0.1f, l.Height, solid: true).Tag = "Metal";
                // The arm reaches out along local +Z and the glow hangs near its far end, so Yaw
                // decides where the light falls relative to the post.
                kit.Box(frame, "Lamp Arm", Steel, new Vector3(0f, l.Height, 0.6f), new Vector3(0.12f, 0.12f, 1.3f));
                kit.Glow(frame, "Lamp", new Vector3(0f, l.Height - 0.12f, 1.15f), new Vector3(0.5f, 0.12f, 0.3f), new Color(1f, 0.86f, 0.6f), l.Range, 1.1f);
                break;
            case LampKind.Ceiling:
                // Here Height is where the cord meets the ceiling; the shade and bulb hang about
                // half a metre lower.
                kit.Rod(frame, "Lamp Cord", Dark, new Vector3(0f, l.Height, 0f), new Vector3(0f, l.Height - 0.45f, 0f), 0.015f);
                kit.Box(frame, "Lamp Shade", Steel, new Vector3(0f, l.Height - 0.5f, 0f), new Vector3(0.42f, 0.1f, 0.42f));
                kit.Glow(frame, "Lamp", new Vector3(0f, l.Height - 0.62f, 0f), new Vector3(0.16f, 0.14f, 0.16f), new Color(1f, 0.78f, 0.45f), l.Range, 0.9f);
                break;
            // Every other kind becomes a wall lamp. The back of its housing lies at local z = 0,
            // so the layout's point belongs on the wall's face, with Yaw pointing away from it.
            default:
                kit.Box(frame, "Lamp Housing", Steel, new Vector3(0f, l.Height, 0.12f), new Vector3(0.6f, 0.3f, 0.24f));
                kit.Glow(frame, "Lamp", new Vector3(0f, l.Height - 0.12f, 0.16f), new Vector3(0.5f, 0.06f, 0.18f), new Color(0.95f, 0.95f, 1f), l.Range, 1f);
                break;
        }
    }

    private static void BuildPipe(MapKit kit, Pipe p)
    {
        // There is no frame here: From and To are used directly as positions under the group, so
        // the pipe's ends are given in the map's own coordinates.
        var group = kit.Group("Pipes");
        var m = MapKit.OverMesh(MapKit.Paint(Surfaces.PaintedMetal, Paints[p.Paint % Paints.Length]), new Vector2(1f, 4f));
        kit.Rod(group, "Pipe", m, p.From, p.To, p.Radius);
        // Brackets every few metres hold it up.
        var d = p.To - p.From;
        // Counts the spans between clamps, one clamp more than spans: a 10 m pipe gives 2 spans
        // and clamps at 0, 5 and 10 m. The minimum of one gives a short pipe a clamp at each end
        // and avoids dividing by zero. From and To must differ, since the clamps are turned by the
        // normalised direction.
        int n = Math.Max(1, (int)(d.Length() / 4f));
        for (int i = 0; i <= n; i++)
        {
            var at = p.From + d * (i / (float)n);
            kit.Part(group, "Pipe Clamp", MapKit.Tube, Steel, at, new Vector3(p.Radius * 2.6f, 0.12f, p.Radius * 2.6f), MapKit.FromUp(Vector3.Normalize(d)));
        }
    }

    private static void BuildBollards(MapKit kit, Bollards b)
    {
        var group = kit.Group("Quay");
        var m = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.12f, 0.12f, 0.13f));
        // Step must be above zero or the loop would not end. The 0.01 keeps the bollard at X2
        // despite rounding: 0 to 12 by 4 gives 0, 4, 8 and 12.
        for (float x = b.X1; x <= b.X2 + 0.01f; x += b.Step)
        {
            kit.Post(group, "Bollard", m, new Vector3(x, 0f, b.Z), 0.22f, 0.7f, solid: true).Tag = "Metal";
            kit.Part(group, "Bollard Cap", MapKit.Tube, m, new Vector3(x, 0.72f, b.Z), new Vector3(0.6f, 0.1f, 0.6f));
        }
    }

    private static void BuildTruck(MapKit kit, Truck t)
    {
        var frame = kit.Place("Vehicles", t.Trailer ? "Trailer" : "Truck", t.X, t.Z, t.Yaw);
        var paint = MapKit.Paint(Surfaces.PaintedMetal, Paints[t.Paint % Paints.Length]);
        var wheel = Rubber;
        // Cab at local +Z, load bed behind it.
        if (!t.Trailer)
        {
            kit.Solid(frame, "Cab", paint, new Vector3(0f, 1.5f, 3.4f), new Vector3(2.4f, 2f, 1.9f));
            kit.Box(frame, "Windscreen", MapKit.Paint(Surfaces.PaintedMetal, new Color(0.12f, 0.16f, 0.2f)), new Vector3(0f, 1.95f, 4.36f), new Vector3(2.1f, 0.8f, 0.04f));
        }
        // Shared by truck and trailer. Its top is at 0.95 m, the height at which BuildContainersOn
        // rests its box, so the two numbers go together.
        kit.Solid(frame, "Chassis", Dark, new Vector3(0f, 0.75f, 0f), new Vector3(2.3f, 0.4f, 8f));
        if (t.Trailer)
            BuildContainersOn(kit, frame, t.Paint);
        else
        {
            kit.Solid(frame, "Load Bed", paint, new Vector3(0f, 1.05f, -1f), new Vector3(2.4f, 0.3f, 5.4f));
            kit.Solid(frame, "Tailboard", paint, new Vector3(0f, 1.5f, -3.6f), new Vector3(2.4f, 0.6f, 0.12f));
            kit.Box(frame, "Canvas", MapKit.Paint(Surfaces.Fabric, new Color(0.36f, 0.38f, 0.26f)), new Vector3(0f, 2.3f, -1f), new Vector3(2.4f, 2.2f, 5f));
        }
        for (int k = 0; k < 6; k++)
        {
            float x = (k % 2 == 0 ? -1 : 1) * 1.05f;
            // Three axles, two wheels each: pairs of k share a z while the parity of k picks the
            // side.
            float z = k < 2 ? 3.2f : k < 4 ? -1.5f : -2.9f;
            // The cylinder stands upright by default, so it is turned a quarter to put its axis
            // across the truck. At 1 m in diameter with its centre at 0.5 m, it touches the
            // ground.
            kit.Part(frame, "Wheel", MapKit.Tube, wheel, new Vector3(x, 0.5f, z), new Vector3(1f, 0.4f, 1f), VectorMath.Euler(0f, 0f, 90f));
        }
    }

    private static void BuildContainersOn(MapKit kit, Transform frame, int paint)
    {
        var c = MapKit.Paint(Surfaces.CorrugatedMetal, ContainerPaints[paint % ContainerPaints.Length]);
        // A plain solid box at full container size, without the posts and bars of a stack. The
        // number indexes ContainerPaints here, not the Paints used for trucks.
        kit.Solid(frame, "Container", c, new Vector3(0f, 0.95f + ContainerHeight / 2f, -0.6f), new Vector3(ContainerWidth, ContainerHeight, ContainerLength));
    }

    private static void BuildTower(MapKit kit, Tower t)
    {
        var frame = kit.Place("Towers", "Watch Tower", t.X, t.Z, 0f);
        var wood = kit.Surface(Surfaces.Wood, 0);
        for (int k = 0; k < 4; k++)
        {
            // The legs use nine tenths of these offsets, so they stand at 1.17 m; the braces below
            // repeat that 1.17 as a literal. Only the legs collide, so nothing can stand on the
            // platform.
            float x = k % 2 == 0 ? -1.3f : 1.3f, z = k < 2 ? -1.3f : 1.3f;
            kit.Solid(frame, "Tower Leg", wood, new Vector3(x * 0.9f, t.Height / 2f, z * 0.9f), new Vector3(0.25f, t.Height, 0.25f));
        }
        kit.Beam(frame, "Tower Brace", wood, new Vector3(-1.17f, 0.4f, -1.17f), new Vector3(1.17f, t.Height * 0.6f, -1.17f), 0.12f);
        kit.Beam(frame, "Tower Brace", wood, new Vector3(1.17f, 0.4f, 1.17f), new Vector3(-1.17f, t.Height * 0.6f, 1.17f), 0.12f);
        kit.Box(frame, "Tower Floor", wood, new Vector3(0f, t.Height, 0f), new Vector3(3.2f, 0.2f, 3.2f));
        // Even k gives the two rails along x, at z = -1.55 and then 1.55; odd k gives the two
        // along z.
        for (int k = 0; k < 4; k++)
            kit.Box(frame, "Tower Rail", wood, new Vector3(k % 2 == 0 ? 0f : (k == 1 ? -1.55f : 1.55f), t.Height + 0.5f, k % 2 == 0 ? (k == 0 ? -1.55f : 1.55f) : 0f),
                k % 2 == 0 ? new Vector3(3.2f, 0.8f, 0.1f) : new Vector3(0.1f, 0.8f, 3.2f));
        kit.Box(frame, "Tower Roof", MapKit.Paint(Surfaces.CorrugatedMetal, new Color(0.4f, 0.38f, 0.34f)), new Vector3(0f, t.Height + 2.4f, 0f), new Vector3(3.8f, 0.15f, 3.8f));
        for (int k = 0; k < 4; k++)
            kit.Box(frame, "Tower Post", wood, new Vector3(k % 2 == 0 ? -1.5f : 1.5f, t.Height + 1.2f, k < 2 ? -1.5f : 1.5f), new Vector3(0.12f, 2.4f, 0.12f));
    }

    private static void BuildPalm(MapKit kit, Palm p)
    {
        // The yaw comes from the x position, so palms at different x lean different ways and a
        // rebuilt map looks the same: x = 10 gives 370 degrees, a turn of 10.
        var frame = kit.Place("Plants", "Palm", p.X, p.Z, p.X * 37f);
        var bark = MapKit.OverMesh(kit.Surface(Surfaces.Wood, 2), new Vector2(1f, 3f));
        var leaf = MapKit.Paint(Surfaces.Fabric, new Color(0.24f, 0.4f, 0.16f));
        // A slightly bent trunk of three sections, then a crown of drooping fronds.
        var a = Vector3.Zero;
        var b = new Vector3(0.25f, p.Height * 0.45f, 0f);
        var c = new Vector3(0.7f, p.Height, 0.1f);
        // Only the lower trunk collides. The collider's size is in the part's own units, so 0.8 of
        // the 0.4 m wide trunk is 0.32 m. The trunk's two rods share point b, which keeps the bend
        // closed.
        kit.Rod(frame, "Palm Trunk", bark, a, b, 0.2f).AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.8f);
        kit.Rod(frame, "Palm Trunk", bark, b, c, 0.16f);
        for (int i = 0; i < 7; i++)
        {
            float ang = i * 360f / 7f;
            var rot = VectorMath.Euler(28f, ang, 0f);
            // The frond's centre is pushed 1.3 m out along its own length before it is turned, so
            // its inner end stays at the crown and the outer end droops.
            kit.Part(frame, "Palm Frond", MapKit.Cube, leaf, c + Vector3.Transform(new Vector3(0f, -0.25f, 1.3f), rot), new Vector3(0.7f, 0.05f, 2.8f), rot);
        }
    }

    private static void BuildStall(MapKit kit, Stall s)
    {
        var frame = kit.Place("Market", "Stall", s.X, s.Z, s.Yaw);
        var wood = kit.Surface(Surfaces.Wood, 1);
        var cloth = MapKit.Paint(Surfaces.Fabric, Paints[s.Paint % Paints.Length]);
        // The counter is the stall's one collider; posts, awning and goods can be walked through.
        kit.Solid(frame, "Counter", wood, new Vector3(0f, 0.5f, -0.6f), new Vector3(2.8f, 1f, 0.8f));
        for (int k = 0; k < 4; k++)
            kit.Post(frame, "Stall Post", wood, new Vector3(k % 2 == 0 ? -1.4f : 1.4f, 0f, k < 2 ? -1.1f : 1.1f), 0.05f, 2.4f);
        kit.Part(frame, "Awning", MapKit.Cube, cloth, new Vector3(0f, 2.5f, -0.2f), new Vector3(3.2f, 0.06f, 2.8f), VectorMath.Euler(-8f, 0f, 0f));
        // The goods take the three paints after the awning's, wrapping round: Paint 4 gives 5, 0
        // and 1. With six paints, none matches the awning.
        for (int i = 0; i < 3; i++)
            kit.Box(frame, "Goods", MapKit.Paint(Surfaces.Fabric, Paints[(s.Paint + i + 1) % Paints.Length]), new Vector3(-0.9f + i * 0.9f, 1.12f, -0.6f), new Vector3(0.6f, 0.24f, 0.5f));
    }

    private static void BuildWell(MapKit kit, Well w)
    {
        var frame = kit.Place("Market", "Well", w.X, w.Z, 0f);
        var stone = MapKit.OverMesh(kit.Surface(Surfaces.Plaster, 2), new Vector2(3f, 1f));
        // The ring is drawn without a collider; the square box on the next line does the blocking
        // and is a little narrower than the 2.6 m ring. The water is a thin disc laid on the
        // ring's top at 0.9 m, so its height has to follow the ring's.
        kit.Post(frame, "Well Ring", stone, Vector3.Zero, 1.3f, 0.9f);
        kit.Blocker(frame, "Well Wall", new Vector3(0f, 0.45f, 0f), new Vector3(2.3f, 0.9f, 2.3f), "Dirt");
        kit.Part(frame, "Well Water", MapKit.Tube, MapKit.Paint(Surfaces.PaintedMetal, new Color(0.05f, 0.08f, 0.1f)), new Vector3(0f, 0.91f, 0f), new Vector3(2.2f, 0.02f, 2.2f));
        var wood = kit.Surface(Surfaces.Wood, 2);
        kit.Box(frame, "Well Post", wood, new Vector3(-1.2f, 1.3f, 0f), new Vector3(0.16f, 2.6f, 0.16f));
        kit.Box(frame, "Well Post", wood, new Vector3(1.2f, 1.3f, 0f), new Vector3(0.16f, 2.6f, 0.16f));
        kit.Box(frame, "Well Beam", wood, new Vector3(0f, 2.5f, 0f), new Vector3(2.6f, 0.16f, 0.16f));
    }

    private static void BuildShelf(MapKit kit, Shelf s)
    {
        var frame = kit.Place("Store", "Shelf", s.X, s.Z, s.Yaw);
        var rack = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.2f, 0.32f, 0.5f));
        var boxes = MapKit.Paint(Surfaces.Fabric, new Color(0.62f, 0.5f, 0.34f));
        // One box for the whole rack. Boards, uprights and goods are drawn only, so a shelf is a
        // closed block to movement.
        kit.Blocker(frame, "Shelf Collider", new Vector3(0f, 1.1f, 0f), new Vector3(2.4f, 2.2f, 0.7f), "Metal");
        for (int k = 0; k < 4; k++)
            kit.Box(frame, "Shelf Upright", rack, new Vector3(k % 2 == 0 ? -1.15f : 1.15f, 1.1f, k < 2 ? -0.3f : 0.3f), new Vector3(0.08f, 2.2f, 0.08f));
        for (int level = 0; level < 4; level++)
        {
            float y = 0.15f + level * 0.65f;
            kit.Box(frame, "Shelf Board", rack, new Vector3(0f, y, 0f), new Vector3(2.4f, 0.05f, 0.66f));
            // Boards sit at 0.15, 0.8, 1.45 and 2.1 m. Goods stand on the lower three, and
            // alternate boxes are shifted 5 cm forward or back.
            if (level < 3)
                for (int i = 0; i < 3; i++)
                    kit.Box(frame, "Shelf Box", boxes, new Vector3(-0.75f + i * 0.75f, y + 0.22f, (i + level) % 2 == 0 ? 0.05f : -0.05f), new Vector3(0.6f, 0.4f, 0.5f));
        }
    }

    private static void BuildDesk(MapKit kit, Desk d)
    {
        var frame = kit.Place("Offices", d.Cabinet ? "Cabinet" : "Desk", d.X, d.Z, d.Yaw);
        var metal = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.42f, 0.44f, 0.42f));
        if (d.Cabinet)
        {
            kit.Solid(frame, "Cabinet", metal, new Vector3(0f, 0.7f, 0f), new Vector3(0.5f, 1.4f, 0.6f));
            // The handles sit at 0.25, 0.58, 0.91 and 1.24 m on the -Z face, which is therefore
            // the cabinet's front.
            for (int i = 0; i < 4; i++)
                kit.Trim(frame, "Drawer", Dark, new Vector3(0f, 0.25f + i * 0.33f, -0.31f), new Vector3(0.3f, 0.04f, 0.02f));
            return;
        }
        var top = kit.Surface(Surfaces.Wood, 0);
        // The top and the pedestal collide; the leg, monitor and chair do not, so the chair never
        // blocks the way to the desk.
        kit.Solid(frame, "Desk", top, new Vector3(0f, 0.74f, 0f), new Vector3(1.6f, 0.06f, 0.8f));
        kit.Solid(frame, "Desk Pedestal", metal, new Vector3(-0.55f, 0.36f, 0f), new Vector3(0.45f, 0.72f, 0.72f));
        kit.Box(frame, "Desk Leg", metal, new Vector3(0.74f, 0.36f, 0f), new Vector3(0.06f, 0.72f, 0.7f));
        kit.Box(frame, "Monitor", Dark, new Vector3(0.1f, 1f, 0.15f), new Vector3(0.55f, 0.38f, 0.05f));
        kit.Box(frame, "Chair", Dark, new Vector3(0.1f, 0.48f, -0.65f), new Vector3(0.5f, 0.08f, 0.5f));
        kit.Box(frame, "Chair Back", Dark, new Vector3(0.1f, 0.8f, -0.9f), new Vector3(0.5f, 0.6f, 0.06f));
    }

    private static void BuildShip(MapKit kit, Ship s)
    {
        // The yaw is fixed at 90 degrees, so the ship's length, local z, lies along the map's x
        // axis.
        var frame = kit.Place("Ship", "Ship", s.X, s.Z, 90f);
        var hull = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.16f, 0.2f, 0.26f));
        var red = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.5f, 0.14f, 0.1f));
        var white = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.86f, 0.86f, 0.82f));
        float half = s.Length / 2f;
        // The hull spans y = -1 to 7, so the deck is at 7 m; the deck containers use that 7 as a
        // literal. It is the ship's only collider.
        kit.Solid(frame, "Hull", hull, new Vector3(0f, 3f, 0f), new Vector3(14f, 8f, s.Length));
        kit.Box(frame, "Waterline", red, new Vector3(0f, -0.4f, 0f), new Vector3(14.1f, 1.4f, s.Length + 0.1f));
        // A cube turned 45 degrees: the diagonal of 9.9 m is about 14, the hull's width, and the
        // corner points forward some 9.5 m past the hull's end.
        kit.Part(frame, "Bow", MapKit.Cube, hull, new Vector3(0f, 3f, half + 2.5f), new Vector3(9.9f, 8f, 9.9f), VectorMath.Euler(0f, 45f, 0f));
        kit.Box(frame, "Bridge", white, new Vector3(0f, 11f, -half + 6f), new Vector3(12f, 8f, 7f));
        kit.Box(frame, "Bridge Windows", Dark, new Vector3(0f, 13.6f, -half + 9.55f), new Vector3(11f, 1.2f, 0.05f));
        kit.Box(frame, "Funnel", red, new Vector3(0f, 17f, -half + 4f), new Vector3(3f, 5f, 3f));
        // The rows of cargo follow from the length less 16 m, with at least one: a 100 m ship gets
        // 13. They start 13 m from the stern end, clear of the bridge.
        for (int i = 0; i < Math.Max(1, (int)((s.Length - 16f) / 6.4f)); i++)
            for (int j = -2; j <= 2; j++)
            {
                // j goes down to -2, so the added 7 keeps the index from turning negative.
                var paint = MapKit.Paint(Surfaces.CorrugatedMetal, ContainerPaints[(i * 5 + j + 7) % ContainerPaints.Length]);
                // Stacks are one to three high in a repeating pattern: the first row across reads
                // 3, 1, 2, 3, 1. Each stack is drawn as a single box stretched to that height, not
                // as separate containers.
                int high = 1 + (i + j + 4) % 3;
                kit.Box(frame, "Deck Container", paint, new Vector3(j * 2.5f, 7f + high * ContainerHeight / 2f, -half + 13f + i * 6.3f), new Vector3(ContainerWidth, high * ContainerHeight, ContainerLength));
            }
    }

    private static void BuildWaterTank(MapKit kit, WaterTank t)
    {
        var frame = kit.Place("Towers", "Water Tank", t.X, t.Z, 0f);
        var metal = MapKit.OverMesh(MapKit.Paint(Surfaces.CorrugatedMetal, new Color(0.62f, 0.62f, 0.58f)), new Vector2(3f, 1f));
        var legs = Steel;
        for (int k = 0; k < 4; k++)
            kit.Solid(frame, "Tank Leg", legs, new Vector3(k % 2 == 0 ? -1.1f : 1.1f, t.Height / 2f, k < 2 ? -1.1f : 1.1f), new Vector3(0.18f, t.Height, 0.18f));
        // The tank stands on the legs' tops, from Height to Height + 2.6, and the lid rests on it.
        // Only the legs collide.
        kit.Post(frame, "Tank", metal, new Vector3(0f, t.Height, 0f), 1.6f, 2.6f);
        kit.Part(frame, "Tank Lid", Mesh.Cylinder(0.5f, 1f, 12), legs, new Vector3(0f, t.Height + 2.7f, 0f), new Vector3(3.3f, 0.2f, 3.3f));
    }

    private static void BuildFlag(MapKit kit, FlagPole f)
    {
        var frame = kit.Place("Flags", "Flag Pole", f.X, f.Z, 0f);
        kit.Post(frame, "Pole", MapKit.Paint(Surfaces.PaintedMetal, new Color(0.7f, 0.7f, 0.7f)), Vector3.Zero, 0.08f, f.Height, solid: true);
        // The flag starts at the pole and runs 2 m along +x. The star lies on its -Z face, so it
        // shows from that side alone.
        kit.Box(frame, "Flag", MapKit.Paint(Surfaces.Fabric, new Color(0.62f, 0.1f, 0.08f)), new Vector3(1.05f, f.Height - 0.7f, 0f), new Vector3(2f, 1.2f, 0.04f));
        kit.Box(frame, "Flag Star", MapKit.Paint(Surfaces.Fabric, new Color(0.1f, 0.1f, 0.1f)), new Vector3(0.9f, f.Height - 0.7f, -0.03f), new Vector3(0.5f, 0.5f, 0.02f));
    }

    private static void BuildMast(MapKit kit, Mast m)
    {
        // Base is passed as the frame's height, which lets a mast stand on something raised, such
        // as a roof.
        var frame = kit.Place("Masts", "Radio Mast", m.X, m.Z, 0f, m.Base);
        var red = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.7f, 0.16f, 0.12f));
        var white = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.84f, 0.84f, 0.82f));
        // The mast is built of whole 3 m sections, at least two: Height 10 gives 9 m and Height 4
        // gives 6 m. The antenna and beacon are placed from the section count, not from Height, so
        // they stay at the real top.
        int sections = Math.Max(2, (int)(m.Height / 3f));
        for (int i = 0; i < sections; i++)
            kit.Box(frame, "Mast Section", i % 2 == 0 ? red : white, new Vector3(0f, i * 3f + 1.5f, 0f), new Vector3(0.5f, 3f, 0.5f));
        kit.Box(frame, "Antenna", white, new Vector3(0f, sections * 3f - 1f, 0f), new Vector3(2.4f, 0.08f, 0.08f));
        kit.Glow(frame, "Beacon", new Vector3(0f, sections * 3f + 0.2f, 0f), new Vector3(0.3f, 0.3f, 0.3f), new Color(1f, 0.15f, 0.1f), 2f, 0.4f);
    }

    private static void BuildHelipad(MapKit kit, Helipad h)
    {
        var frame = kit.Place("Ground", "Helipad", h.X, h.Z, 0f);
        var paint = MapKit.Paint(Surfaces.PaintedMetal, new Color(0.8f, 0.8f, 0.76f));
        // The ring, pad and letter are stacked in steps of 1 cm, with tops at 0.02, 0.03 and 0.04
        // m, so each shows over the one beneath. The pad is 1 m narrower, which leaves the ring as
        // a half-metre border. All are drawn only, and the discs have 32 sides because the shared
        // 12-sided tube would look angular at this size.
        kit.Part(frame, "Pad Ring", Mesh.Cylinder(0.5f, 1f, 32), paint, new Vector3(0f, 0.01f, 0f), new Vector3(12f, 0.02f, 12f)).GetComponent<MeshRenderer>()!.CastShadows = false;
        kit.Part(frame, "Pad", Mesh.Cylinder(0.5f, 1f, 32), kit.Surface(Surfaces.Asphalt, 2), new Vector3(0f, 0.02f, 0f), new Vector3(11f, 0.02f, 11f)).GetComponent<MeshRenderer>()!.CastShadows = false;
        // Each pair is a centre and a size: two 4 m bars and the short one that joins them.
        foreach (var (c, s) in new[] { (new Vector3(-1.2f, 0.03f, 0f), new Vector3(0.5f, 0.02f, 4f)), (new Vector3(1.2f, 0.03f, 0f), new Vector3(0.5f, 0.02f, 4f)), (new Vector3(0f, 0.03f, 0f), new Vector3(2f, 0.02f, 0.5f)) })
            kit.Box(frame, "Pad Letter", paint, c, s).GetComponent<MeshRenderer>()!.CastShadows = false;
    }
}
