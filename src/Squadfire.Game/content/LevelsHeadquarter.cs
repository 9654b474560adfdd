/*
 * Sets out the headquarters map's levels as static data, exposed through All. Ground posts are
 * named by x, z and heading, while the annex roof needs a height as well, taken from one shared
 * constant so that roof posts and the roof route stay level. Each row joins a start, a set of
 * posts, arrival points, NPC plans and sometimes pickups, using the LevelRows helpers imported by
 * the static using. The fields are filled in the order they are written, so All comes after every
 * place and plan it uses. Most names serve many rows, which makes a small move of one post a
 * change to many levels.
 */
using System.Numerics;
using static Squadfire.Game.LevelRows;

namespace Squadfire.Game;

/// <summary>
/// The 25 levels of "HeadquarterM5", the last map: in through the south gate, across the courtyard's barriers, lorries
/// and sandbag posts, into the barracks and the annex, up against marksmen on the annex roof, and last the offices of
/// the headquarters block. The hardest fire, the weakest ally.
/// </summary>
public static class LevelsHeadquarter
{
    /// <summary>
    /// Gives every row its scene. The last map in play is held by Map1, so the digits cannot be
    /// used to order the maps.
    /// </summary>
    private static readonly string Map = Maps.Map1.Scene;
    /// <summary>
    /// A const can take its value only from another compile-time constant, so AnnexRoof has to
    /// remain one for this to build. Changing it there lifts or lowers U1 to U3 and the whole of
    /// RoofWalk together.
    /// </summary>
    private const float Roof = MapHeadquarter.AnnexRoof;

    /// <summary>
    /// Serves levels 0 and 1, then 4, 7, 10 and so on to 22, and the final level. Its rows open
    /// with F1 and F2 and with point P5.
    /// </summary>
    private static readonly Start Gate = new(new Spot(0f, -12f, 0f), new Spot(2.5f, -10.5f, 0f));
    /// <summary>
    /// Turned 20 degrees in towards the courtyard. Every row using it opens with F5 and F3, lists
    /// P6 first and includes post N2.
    /// </summary>
    private static readonly Start West = new(new Spot(-14f, -9f, 20f), new Spot(-12f, -7.5f, 20f));
    /// <summary>
    /// Faces inwards from the other side, at -15. Its rows open with F4 and F2, list P7 first and
    /// include post N3.
    /// </summary>
    private static readonly Start East = new(new Spot(13f, -10f, -15f), new Spot(11.5f, -8f, -15f));

    // The front: barriers and lorries.
    private static readonly Spot F1 = new(-4f, 7f, 180f), F2 = new(5f, 8f, 180f), F3 = new(-9f, 10.5f, 180f),
        F4 = new(14f, 10.5f, 180f), F5 = new(-18f, 5.6f, 150f);
    // The courtyard's posts.
    private static readonly Spot M1 = new(-3f, 17.2f, 180f), M2 = new(7f, 14.5f, 200f), M3 = new(-14.5f, 17.3f, 170f),
        M4 = new(10f, 14.6f, 190f), M5 = new(9.5f, 28.5f, 200f), M6 = new(-11f, 21.5f, 180f);
    // The barracks and the annex, inside and on its roof.
    private static readonly Spot B1 = new(-29f, 15f, 90f), B2 = new(-29f, 29f, 90f), B3 = new(-21f, 24f, 110f);
    /// <summary>
    /// Heading -90 looks west from x = 26.5, towards the courtyard, just as the barracks posts at
    /// 90 look east. It is the same direction as 270, the form U3 uses.
    /// </summary>
    private static readonly Spot A1 = new(26.5f, 12f, -90f), A2 = new(26.5f, 20.5f, -90f);
    /// <summary>
    /// The four-value form puts the height second, between x and z. U1 is above the annex floor
    /// where A1 stands, only half a unit off in x and two in z, so the height is what separates
    /// them; dropping it would put both on the ground.
    /// </summary>
    private static readonly Spot U1 = new(26f, Roof, 14f, 250f), U2 = new(30.5f, Roof, 22f, 230f), U3 = new(31f, Roof, 9f, 270f);
    // The headquarters block and the ground before it.
    private static readonly Spot O1 = new(-12f, 46f, 180f), O2 = new(12f, 46f, 180f), O3 = new(0f, 46f, 180f);
    /// <summary>
    /// N3 is in every row with the East start and N2 in every row with the West start. K1 likewise
    /// belongs to West rows, from level 5, and K2 to East rows, from level 15 and each time with a
    /// delay.
    /// </summary>
    private static readonly Spot N1 = new(-3.5f, 36f, 180f), N2 = new(-16f, 37.5f, 160f), N3 = new(18.5f, 30f, 200f),
        N4 = new(16.5f, 36f, 190f), K1 = new(-28f, 41.2f, 150f), K2 = new(30.5f, 40.5f, 210f);

    /// <summary>
    /// P1 to P5 lie at z = 46 or beyond, but P6 is at z = 5, almost level with post F5, and P7
    /// halfway up at 30. West rows put P6 first and East rows P7, so their lists begin with a flank
    /// instead of the far end.
    /// </summary>
    private static readonly Vector3 P1 = P(-30f, 47f), P2 = P(-24f, 52.5f), P3 = P(24f, 52.5f), P4 = P(30f, 46f),
        P5 = P(0f, 52.5f), P6 = P(-33.5f, 5f), P7 = P(34f, 30f);

    /// <summary>
    /// Corners in ring order, each leg along one side of a 16 by 19 rectangle. From level 11 on,
    /// this is the second guard's route in West and East rows.
    /// </summary>
    private static readonly Vector3[] Courtyard = [P(-8f, 12f), P(8f, 12f), P(8f, 31f), P(-8f, 31f)];
    /// <summary>
    /// Runs one unit west of post B3, which stands at x = -21. It is the first guard's route in
    /// each West row from level 5.
    /// </summary>
    private static readonly Vector3[] Barracks = [P(-22f, 10f), P(-22f, 34f)];
    /// <summary>
    /// Each point carries the roof height; without it the route would not match the level of the U
    /// posts. The four corners are uneven (the last is at x = 25, z = 21), and the first leg passes
    /// through U3.
    /// </summary>
    private static readonly Vector3[] RoofWalk = [P(24.5f, Roof, 9f), P(31.5f, Roof, 9f), P(31.5f, Roof, 23f), P(25f, Roof, 21f)];
    /// <summary>
    /// HuntW and HuntE have the positions of P2 and P3, written out again. West rows use HuntW and
    /// East rows HuntE from level 9 on; Gate rows switch between them.
    /// </summary>
    private static readonly Spot Watch = new(0f, 38.2f, 180f), HuntE = new(24f, 52.5f, 200f), HuntW = new(-24f, 52.5f, 160f);
    /// <summary>
    /// The same plan closes the NPC list of every level from 3 on, so moving the spot affects 22
    /// levels.
    /// </summary>
    private static readonly NpcPlan Reyes = Corporal(new Spot(-3f, -11f, 0f));
    /// <summary>
    /// Two units west of the West start in x and three ahead in z. Levels 2, 7, 12, 17 and 22 pass
    /// it.
    /// </summary>
    private static readonly Vector3 Crate = P(-16f, -6f);

    /// <summary>
    /// The third value goes up by 0.05 a level as far as 4.5 at level 11, then by 0.07: level 14 is
    /// 4.5 + 3 × 0.07 = 4.71. The fourth falls by 0.2 a level from 8 to 3.2. Entries with a delay
    /// close their row in rising order, as in level 24 with 17, 25, 45, 56 and 67, and the O posts
    /// are used only with a delay. Hunter's second argument peaks at 43 on level 14 and then falls
    /// to 22. Level 14 has the one Health pickup; Ammo begins at level 17.
    /// </summary>
    public static readonly IReadOnlyList<LevelData> All =
    [
        L(Map, 0, 7, 3.95f, 8f, 240, Gate, [R(F1), R(F2), R(F3), G(M1), R(M2), M(U1)], [P5, P1]),
        L(Map, 1, 8, 4f, 7.8f, 245, Gate, [R(F1), G(F2), R(F4), R(M1), R(M4), M(U1, delay: 13f)], [P5, P4, P7]),
        L(Map, 2, 9, 4.05f, 7.6f, 250, West, [R(F5), R(F3), G(M3), R(M6), M(B1), R(B3), M(N2)], [P6, P1, P2], crate: Crate),
        L(Map, 3, 10, 4.1f, 7.4f, 255, East, [R(F4), R(F2), G(M4), R(M2), R(A1), M(U1), R(N3, delay: 15f)], [P7, P4, P3], [Guard(Courtyard), Reyes]),
        L(Map, 4, 12, 4.15f, 7.2f, 260, Gate, [G(F1), M(F2), R(M1), R(M2), G(M5), M(U2), R(N1), R(N4, delay: 17f)], [P5, P1, P4, P3], [Guard(Courtyard), Reyes]),
        L(Map, 5, 12, 4.2f, 7f, 265, West, [G(F5), M(F3), R(M3), R(M6), R(B1), R(B2), M(N2), M(K1, delay: 18f)], [P6, P1, P2, P5], [Guard(Barracks), Reyes]),
        L(Map, 6, 14, 4.25f, 6.8f, 270, East, [G(F4), R(F2), R(M4), R(M2), R(A1), R(A2), M(U1), M(U3), R(N3, delay: 20f)], [P7, P4, P3, P5], [Guard(RoofWalk), Sentry(Watch), Reyes]),
        L(Map, 7, 14, 4.3f, 6.6f, 275, Gate, [G(F1), G(F2), R(F3), R(M1), R(M5), M(U1), R(N1), M(N4), R(O3, delay: 21f)], [P5, P1, P4, P3], [Guard(Courtyard), Sentry(Watch), Reyes], crate: Crate),
        L(Map, 8, 15, 4.35f, 6.4f, 280, West, [G(F5), G(F3), R(M3), R(M6), R(B1), R(B2), R(B3), M(N2), M(K1), R(O1, delay: 22f)], [P6, P1, P2, P5], [Guard(Barracks), Sentry(Watch), Reyes]),
        L(Map, 9, 16, 4.4f, 6.2f, 285, East, [G(F4), G(F2), R(M4), R(M2), R(A1), R(A2), M(U1), M(U2), R(N3), R(O2, delay: 24f)], [P7, P4, P3, P5], [Guard(RoofWalk), Sentry(Watch), Hunter(HuntE, 38f), Reyes]),
        L(Map, 10, 17, 4.45f, 6f, 290, Gate, [G(F1), G(F2), R(F3), R(F4), G(M1), R(M2), M(U1), M(N4), R(N1, 2), R(O3, delay: 25f)], [P5, P1, P4, P3, P2], [Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 39f), Reyes]),
        L(Map, 11, 18, 4.5f, 5.8f, 295, West, [G(F5), G(F3), G(M3), R(M6), R(B1), R(B2, 2), R(B3), M(N2), M(K1), R(O1, delay: 27f)], [P6, P1, P2, P5, P3], [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 41f), Reyes]),
        L(Map, 12, 19, 4.57f, 5.6f, 300, East, [G(F4), G(F2), G(M4), R(M2), R(A1), R(A2, 2), M(U1), M(U2), M(U3), R(N3, delay: 17f), R(O2, delay: 28f)], [P7, P4, P3, P5, P2], [Guard(RoofWalk), Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 42f), Reyes], crate: Crate),
        L(Map, 13, 19, 4.64f, 5.4f, 305, Gate, [G(F1), G(F2), G(F3), R(F4), G(M1), R(M5, 2), M(U1), M(N4), R(N1), R(O3, delay: 29f), R(O2, delay: 41f)], [P5, P1, P4, P3, P2, P7], [Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 42f), Reyes]),
        L(Map, 14, 19, 4.71f, 5.2f, 310, West, [G(F5), G(F3), R(M3), R(M6, 2), R(B1), R(B2), R(B3), M(N2), R(K1), R(O1, delay: 31f), R(O3, delay: 42f)], [P6, P1, P2, P5, P3], [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 43f), Reyes], [Health(-12f, 4f)]),
        L(Map, 15, 20, 4.78f, 5f, 315, East, [G(F4), G(F2), G(M4), R(M2, 2), R(A1), G(A2), M(U1), M(U2), M(U3), R(N3, delay: 17f), R(O2, delay: 32f), M(K2, delay: 43f)], [P7, P4, P3, P5, P2],
            [Guard(RoofWalk), Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 31f), Reyes]),
        L(Map, 16, 20, 4.85f, 4.8f, 320, Gate, [G(F1), G(F2), G(F3), G(F4), G(M1), R(M2, 2), R(M5, 2), M(U1), M(N4), R(N1, delay: 17f), R(O3, delay: 34f), M(O1, delay: 45f)], [P5, P1, P4, P3, P2],
            [Guard(Courtyard), Guard(RoofWalk), Sentry(Watch), Hunter(HuntW, 28f), Reyes]),
        L(Map, 17, 20, 4.92f, 4.6f, 325, West, [G(F5), G(F3), G(M3), G(M6, 2), M(B1), R(B2, 2), G(B3), M(N2), M(K1), R(O1, delay: 35f), M(O3, delay: 46f)], [P6, P1, P2, P5, P3, P4],
            [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 28f), Reyes], [Ammo(-20f, 0f), Ammo(-12f, 4f)], crate: Crate),
        L(Map, 18, 20, 4.99f, 4.4f, 330, East, [G(F4), G(F2), G(M4), G(M2, 2), R(A1), G(A2, 2), M(U1), M(U2), M(U3), R(N3, delay: 17f), R(O2, delay: 36f), M(K2, delay: 48f)], [P7, P4, P3, P5, P2],
            [Guard(RoofWalk), Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 28f), Reyes], [Ammo(18f, 2f), Ammo(10f, -4f)]),
        L(Map, 19, 21, 5.06f, 4.2f, 335, Gate, [G(F1), G(F2), G(F3), G(F4), G(M1, 2), R(M2, 2), R(M5, 2), M(U1), M(U2), M(N4, delay: 17f), R(N1, delay: 25f), R(O3, delay: 38f), M(O1, delay: 49f)], [P5, P1, P4, P3, P2],
            [Guard(Courtyard), Guard(RoofWalk), Sentry(Watch), Hunter(HuntE, 28f), Reyes], [Ammo(-6f, 0f), Ammo(8f, 1f)]),
        L(Map, 20, 21, 5.13f, 4f, 340, West, [R(F5), G(F3), G(M3, 2), G(M6, 2), R(B1), G(B2, 2), G(B3), M(N2), M(K1), M(U1, delay: 17f), R(O1, delay: 39f), M(O3, delay: 50f)], [P6, P1, P2, P5, P3, P4],
            [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 25f), Reyes], [Ammo(-20f, 0f), Ammo(-12f, 4f)]),
        L(Map, 21, 21, 5.2f, 3.8f, 345, East, [G(F4), G(F2), G(M4, 2), G(M2, 2), R(A1), G(A2, 2), M(U1), M(U2), M(U3), R(N3, delay: 17f), M(N4, delay: 25f), R(O2, delay: 41f), M(K2, delay: 52f)], [P7, P4, P3, P5, P2],
            [Guard(RoofWalk), Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 25f), Reyes], [Ammo(18f, 2f), Ammo(10f, -4f)]),
        L(Map, 22, 21, 5.27f, 3.6f, 350, Gate, [G(F1), G(F2), G(F3), G(F4), G(M1, 2), G(M2, 2), R(M5, 2), M(U1), M(U2), M(N4, delay: 17f), R(N1, 3, delay: 25f), R(O3, delay: 42f), M(O1, delay: 53f)], [P5, P1, P4, P3, P2],
            [Guard(Courtyard), Guard(RoofWalk), Sentry(Watch), Hunter(HuntW, 25f), Reyes], [Ammo(-6f, 0f), Ammo(8f, 1f)], crate: Crate),
        L(Map, 23, 21, 5.34f, 3.4f, 355, West, [G(F5), G(F3), G(M3, 2), G(M6, 2), G(B1), G(B2, 2), G(B3, 3), M(N2), M(K1), M(U1, delay: 17f), R(O1, delay: 43f), M(O3, delay: 55f), R(N1, delay: 66f)], [P6, P1, P2, P5, P3],
            [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 22f), Reyes], [Ammo(-20f, 0f), Ammo(-12f, 4f), Ammo(-16f, 12f)]),
        L(Map, 24, 22, 5.41f, 3.2f, 360, Gate, [G(F1), G(F2), G(F3), R(F4), G(M1, 2), G(M2, 2), G(M5, 2), M(U1, 3), M(U2, 3), M(N4, delay: 17f), R(N1, 3, delay: 25f), R(O3, delay: 45f), R(O1, delay: 56f), R(O2, delay: 67f)], [P5, P1, P4, P3, P2],
            [Guard(Courtyard), Guard(RoofWalk), Sentry(Watch), Hunter(HuntE, 22f), Reyes], [Ammo(-6f, 0f), Ammo(8f, 1f), Ammo(0f, 8f)]),
    ];
}
