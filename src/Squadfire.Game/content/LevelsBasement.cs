/*
 * Builds the basement map's level table once, as static data, and publishes it through All, the
 * sole public member. The private fields name places, routes and NPC plans, and the rows combine
 * them through helpers that the static using brings in from LevelRows. No logic here works out a
 * level: its difficulty lies in the literals of its row and in the names the row lists. Static
 * initialisers run in textual order, so a name used by a row has to be declared above All; below
 * it, the row would read a default such as null. A place named by several rows moves in all of
 * them when its declaration changes.
 */
using System.Numerics;
using static Squadfire.Game.LevelRows;

namespace Squadfire.Game;

/// <summary>
/// The 25 levels of "BasementM4", the third map: close fights from the landing into the south corridor, the links, the
/// store rooms between the shelves and the pillared hall, then the side corridors and the north end where the
/// reinforcements come from. Gunners are common down here; marksmen hold the long corridors.
/// </summary>
public static class LevelsBasement
{
    /// <summary>
    /// Every row passes this value, so the whole table stays tied to one scene. The digit in Map2
    /// is not the place in play order, which the summary gives as third.
    /// </summary>
    private static readonly string Map = Maps.Map2.Scene;

    /// <summary>
    /// A start pairs two spots with the same heading; here the second is 2.5 across and 1.5
    /// forward, about 2.9 units away. Rows 0, 1, 4 and then each third row up to 22 use it, as does
    /// row 24.
    /// </summary>
    private static readonly Start Landing = new(new Spot(0f, -8.5f, 0f), new Spot(2.5f, -7f, 0f));
    /// <summary>
    /// Turned 15 degrees towards the centre line. Its rows (2, 5, 8 and so on to 23) open with post
    /// C3 and point P5, so the first contact stays on the west side; keep that pairing when adding
    /// a row.
    /// </summary>
    private static readonly Start LandingWest = new(new Spot(-5f, -9f, 15f), new Spot(-3f, -7.5f, 15f));
    /// <summary>
    /// Mirrors the west start with a negative heading. Its rows (3, 6, 9 and so on to 21) open with
    /// C4 and P6.
    /// </summary>
    private static readonly Start LandingEast = new(new Spot(5f, -9f, -15f), new Spot(3.5f, -7.5f, -15f));

    // The south corridor and the south link.
    private static readonly Spot C1 = new(-12f, 0.5f, 110f), C2 = new(12f, 0f, 250f), C3 = new(-20f, -0.5f, 60f),
        C4 = new(20f, -0.5f, 300f), L1 = new(0f, 6f, 180f), L2 = new(1f, 8.8f, 180f);
    // The south store rooms.
    private static readonly Spot R1 = new(-9f, 5f, 90f), R2 = new(9f, 5f, 270f);
    // The pillared hall.
    private static readonly Spot H1 = new(-2f, 14f, 180f), H2 = new(-13f, 14.5f, 180f), H3 = new(13f, 14.5f, 180f),
        H4 = new(-2f, 20f, 180f), H5 = new(-15f, 20f, 160f), H6 = new(8.5f, 21.3f, 190f), H7 = new(15f, 18f, 200f);
    // The side corridors and the north.
    private static readonly Spot W1 = new(-20f, 10f, 180f), W2 = new(-20f, 26f, 180f), E1 = new(20f, 10f, 180f), E2 = new(20f, 26f, 180f),
        W3 = new(-20.5f, 19f, 160f), E3 = new(20.5f, 19f, 200f);
    /// <summary>
    /// Mirrored posts have headings that add up to 360: N1 at 100 and N2 at 260 both look inwards.
    /// N1 appears in west rows and N2 in east rows, while N3 belongs to rows that use Landing. None
    /// of the five is used before level 8.
    /// </summary>
    private static readonly Spot N1 = new(-10f, 36.5f, 100f), N2 = new(12f, 36f, 260f), N3 = new(0f, 28f, 180f),
        N4 = new(-8f, 29f, 90f), N5 = new(8f, 29f, 270f);

    /// <summary>
    /// The points mirror each other about x = 0: P1 with P4, P2 with P3, P5 with P6, and P7 in the
    /// middle. The order within a row differs by start: west rows begin P5, P1, east rows P6, P4,
    /// and Landing rows P7, P2.
    /// </summary>
    private static readonly Vector3 P1 = P(-20f, 36f), P2 = P(-6f, 36.5f), P3 = P(6f, 36.5f), P4 = P(20f, 36f),
        P5 = P(-20f, 31f), P6 = P(20f, 31f), P7 = P(0f, 32f);

    /// <summary>
    /// The corners go round a 20 by 5 rectangle, so neighbours in the array share a side. Swapping
    /// the middle two would turn two of those sides into diagonals across the hall.
    /// </summary>
    private static readonly Vector3[] HallLoop = [P(-10f, 17f), P(10f, 17f), P(10f, 12f), P(-10f, 12f)];
    /// <summary>
    /// This line passes through posts W1 and W2 and point P5, which also have x = -20; shift them
    /// together if the corridor moves.
    /// </summary>
    private static readonly Vector3[] WestCorridor = [P(-20f, 2f), P(-20f, 34f)];
    /// <summary>
    /// Shares x = 20 with E1, E2 and P6, as the west route does with its own posts.
    /// </summary>
    private static readonly Vector3[] EastCorridor = [P(20f, 2f), P(20f, 34f)];
    /// <summary>
    /// The first guard on level 3 walks this route; later it serves as the second guard's route on
    /// levels 19, 22 and 24.
    /// </summary>
    private static readonly Vector3[] SouthCorridor = [P(-16f, 0f), P(16f, 0f)];
    /// <summary>
    /// HuntW repeats the coordinates of P1 as separate literals, so changing one leaves the other
    /// behind. Rows with a hunter use HuntW for the west start and HuntN for the other two.
    /// </summary>
    private static readonly Spot Watch = new(0f, 24f, 180f), HuntN = new(0f, 36f, 180f), HuntW = new(-20f, 36f, 150f);
    /// <summary>
    /// One plan object is built here and listed last in the NPCs of every row from level 3 on,
    /// whichever start the row uses.
    /// </summary>
    private static readonly NpcPlan Reyes = Corporal(new Spot(-2.5f, -9f, 0f));
    /// <summary>
    /// Passed by levels 2, 7, 12, 17 and 22, one row in five.
    /// </summary>
    private static readonly Vector3 Crate = P(6f, -9.5f);

    /// <summary>
    /// The first number in a row equals its index in the list, so inserting or moving a row means
    /// renumbering. The next number never falls, the third rises from 2.3 to 3.42, the fourth drops
    /// from 10 to 5.4 and the fifth is 220 plus 5 per level: level 10 gives 270. Starts cycle
    /// Landing, west, east from level 1 to 23; level 24 returns to Landing. Hunter's second
    /// argument climbs from 40 to 53 by level 19, then is 26 from level 20, where Ammo first
    /// appears. No row lists a post twice.
    /// </summary>
    public static readonly IReadOnlyList<LevelData> All =
    [
        L(Map, 0, 6, 2.3f, 10f, 220, Landing, [R(C1), R(C2), G(L1), R(H1), R(R1)], [P7, P2]),
        L(Map, 1, 7, 2.35f, 10f, 225, Landing, [R(C1), G(C2), R(L1), R(H1), R(R2, delay: 14f)], [P7, P2, P3]),
        L(Map, 2, 8, 2.4f, 9.8f, 230, LandingWest, [R(C3), R(C1), G(R1), R(W1), R(H2), R(H5, delay: 15f)], [P5, P1, P7], crate: Crate),
        L(Map, 3, 8, 2.45f, 9.6f, 235, LandingEast, [R(C4), R(C2), R(R2), R(E1), R(H3)], [P6, P4, P7], [Guard(SouthCorridor), Reyes]),
        L(Map, 4, 10, 2.5f, 9.4f, 240, Landing, [G(C1), R(C2), R(L1), R(L2), G(H1), R(H4)], [P7, P2, P3, P5], [Guard(HallLoop), Reyes]),
        L(Map, 5, 10, 2.55f, 9.2f, 245, LandingWest, [G(C3), R(C1), R(R1), R(W1), G(H2), R(W2)], [P5, P1, P7, P2], [Guard(WestCorridor), Reyes]),
        L(Map, 6, 12, 2.6f, 9f, 250, LandingEast, [G(C4), R(C2), R(R2), R(E1), G(H3), R(E2), R(H7, delay: 21f)], [P6, P4, P7, P3], [Guard(EastCorridor), Sentry(Watch), Reyes]),
        L(Map, 7, 12, 2.65f, 8.8f, 255, Landing, [G(C1), G(C2), R(L1), R(L2), R(H1), M(H4), R(H6, delay: 23f)], [P7, P2, P3, P5], [Guard(HallLoop), Sentry(Watch), Reyes], crate: Crate),
        L(Map, 8, 13, 2.7f, 8.6f, 260, LandingWest, [G(C3), R(C1), G(R1), R(W1), R(H2), M(W2), R(H5), R(N4, delay: 24f)], [P5, P1, P7, P2], [Guard(WestCorridor), Sentry(Watch), Reyes]),
        L(Map, 9, 14, 2.75f, 8.4f, 265, LandingEast, [G(C4), R(C2), G(R2), R(E1), R(H3), M(E2), R(H7), R(N5, delay: 25f)], [P6, P4, P7, P3], [Guard(EastCorridor), Sentry(Watch), Hunter(HuntN, 40f), Reyes]),
        L(Map, 10, 15, 2.8f, 8.2f, 270, Landing, [G(C1), G(C2), R(L1), R(L2, 2), R(H1), M(H4), R(H2), R(H3, delay: 26f)], [P7, P2, P3, P5, P6], [Guard(HallLoop), Sentry(Watch), Hunter(HuntN, 41f), Reyes]),
        L(Map, 11, 15, 2.85f, 8f, 275, LandingWest, [G(C3), G(C1), R(R1), R(W1, 2), R(H2), M(W2), R(H5), R(N4, delay: 29f)], [P5, P1, P7, P2, P3], [Guard(WestCorridor), Sentry(Watch), Hunter(HuntW, 44f), Reyes]),
        L(Map, 12, 15, 3f, 7.8f, 280, LandingEast, [G(C4), G(C2), R(R2), R(E1, 2), R(H3), M(E2), R(H7), R(N5, delay: 30f)], [P6, P4, P7, P3, P2], [Guard(EastCorridor), Sentry(Watch), Hunter(HuntN, 45f), Reyes], crate: Crate),
        L(Map, 13, 16, 3.035f, 7.6f, 285, Landing, [G(C1), G(C2), G(L1), R(L2, 2), R(H1), M(H4), R(H2), R(H3), R(N3, delay: 31f)], [P7, P2, P3, P5, P6], [Guard(HallLoop), Sentry(Watch), Hunter(HuntN, 45f), Reyes]),
        L(Map, 14, 16, 3.07f, 7.4f, 290, LandingWest, [G(C3), G(C1), G(R1), R(W1, 2), R(H2), M(W2), R(H5), M(N1, delay: 33f)], [P5, P1, P7, P2, P3, P4], [Guard(WestCorridor), Sentry(Watch), Hunter(HuntW, 46f), Reyes]),
        L(Map, 15, 16, 3.105f, 7.2f, 295, LandingEast, [G(C4), G(C2), G(R2), R(E1, 2), R(H3), M(E2), R(H7), M(N2, delay: 34f), R(N5, delay: 46f)], [P6, P4, P7, P3, P2], [Guard(EastCorridor), Sentry(Watch), Hunter(HuntN, 48f), Reyes]),
        L(Map, 16, 16, 3.14f, 7f, 300, Landing, [G(C1), G(C2), G(L1), R(L2, 2), G(H1), M(H4), R(H2, 2), R(H3), R(H6, delay: 36f)], [P7, P2, P3, P5, P6], [Guard(HallLoop), Sentry(Watch), Hunter(HuntN, 49f), Reyes]),
        L(Map, 17, 16, 3.175f, 6.8f, 305, LandingWest, [G(C3), G(C1), G(R1), G(W1, 2), R(H2), M(W2), R(H5, 2), M(N1, delay: 37f)], [P5, P1, P7, P2, P3], [Guard(WestCorridor), Guard(HallLoop), Sentry(Watch), Hunter(HuntW, 51f), Reyes], crate: Crate),
        L(Map, 18, 17, 3.21f, 6.6f, 310, LandingEast, [R(C4), G(C2), G(R2), G(E1, 2), R(H3), M(E2), R(H7, 2), M(N2), R(N5, delay: 39f)], [P6, P4, P7, P3, P2], [Guard(EastCorridor), Guard(HallLoop), Sentry(Watch), Hunter(HuntN, 51f), Reyes]),
        L(Map, 19, 17, 3.245f, 6.4f, 315, Landing, [G(C1), G(C2), G(L1), G(L2, 2), R(H1), M(H4), R(H2, 2), R(H3, 2), M(N3, delay: 40f)], [P7, P2, P3, P5, P6], [Guard(HallLoop), Guard(SouthCorridor), Sentry(Watch), Hunter(HuntN, 53f), Reyes]),
        L(Map, 20, 18, 3.28f, 6.2f, 320, LandingWest, [G(C3), G(C1), G(R1), G(W1, 2), R(H2), M(W2), R(H5, 2), M(N1), R(N4, delay: 41f), R(W3, delay: 54f)], [P5, P1, P7, P2, P3],
            [Guard(WestCorridor), Guard(HallLoop), Sentry(Watch), Hunter(HuntW, 26f), Reyes], [Ammo(-14f, 0f), Ammo(-20f, 6f)]),
        L(Map, 21, 18, 3.315f, 6f, 325, LandingEast, [R(C4), G(C2), G(R2), G(E1, 2), R(H3), M(E2), R(H7, 2), M(N2), R(N5, delay: 44f), R(E3, delay: 55f)], [P6, P4, P7, P3, P2],
            [Guard(EastCorridor), Guard(HallLoop), Sentry(Watch), Hunter(HuntN, 26f), Reyes], [Ammo(14f, 0f), Ammo(20f, 6f)]),
        L(Map, 22, 18, 3.35f, 5.8f, 330, Landing, [R(C1), R(C2), G(L1), G(L2, 2), G(H1), R(H4), R(H2, 2), R(H3, 2), R(N3), R(H6, delay: 45f)], [P7, P2, P3, P5, P6],
            [Guard(HallLoop), Guard(SouthCorridor), Sentry(Watch), Hunter(HuntN, 26f), Reyes], [Ammo(-6f, 0f), Ammo(6f, 0f)], crate: Crate),
        L(Map, 23, 18, 3.385f, 5.6f, 335, LandingWest, [G(C3), G(C1), G(R1), G(W1, 2), G(H2), M(W2), R(H5, 3), M(N1), R(N4, delay: 46f), R(W3, delay: 59f)], [P5, P1, P7, P2, P3],
            [Guard(WestCorridor), Guard(HallLoop), Sentry(Watch), Hunter(HuntW, 26f), Reyes], [Ammo(-14f, 0f), Ammo(-20f, 6f)]),
        L(Map, 24, 19, 3.42f, 5.4f, 340, Landing, [R(C1), G(C2), G(L1), G(L2, 2), G(H1), M(H4, 3), R(H2, 2), R(H3, 2), R(N3), R(H6, delay: 48f), M(N4, delay: 60f)], [P7, P2, P3, P5, P6],
            [Guard(HallLoop), Guard(SouthCorridor), Sentry(Watch), Hunter(HuntN, 26f), Reyes], [Ammo(-6f, 0f), Ammo(6f, 0f), Ammo(0f, 4f)]),
    ];
}
