/*
 * Describes the town map's levels as a static list that the rest of the program reads through All.
 * The named spots are grouped by depth, from the yard to the far lanes, with a separate group
 * inside the houses; rows choose from these groups to match the start they use. Calls into
 * LevelRows, reached through the static using, turn the names and numbers into LevelData.
 * Everything is evaluated once, field by field in the order written, so new spots or routes belong
 * above the table. There is no check here for a wrong index or a mismatched side, so a row must be
 * kept consistent by hand.
 */
using System.Numerics;
using static Squadfire.Game.LevelRows;

namespace Squadfire.Game;

/// <summary>
/// The 25 levels of "GunStrikeM2", the second map: the player comes in at the south gate; the enemy holds the low walls
/// of the yard, the alleys of both quarters, the market square and the houses round it (some inside, at the doors),
/// then the head of the square and the lanes behind the last row of houses.
/// </summary>
public static class LevelsGunStrike
{
    /// <summary>
    /// Used by each row as its scene. Map3 is the member for what the summary calls the second map.
    /// </summary>
    private static readonly string Map = Maps.Map3.Scene;

    /// <summary>
    /// Both spots have heading 0, which looks up the map towards rising second coordinates, while
    /// most posts use 180 and look back down at the player. Gate rows list P7 first among their
    /// points.
    /// </summary>
    private static readonly Start Gate = new(new Spot(0f, -10f, 0f), new Spot(-2.5f, -8.5f, 0f));
    /// <summary>
    /// Heading 15 turns right, in towards the centre from x = -8. West rows start with post F4 and
    /// point P5.
    /// </summary>
    private static readonly Start West = new(new Spot(-8f, -11f, 15f), new Spot(-10f, -9.5f, 15f));
    /// <summary>
    /// Its heading of -10 turns left, back towards the centre from x = 11. East rows start with
    /// post F5 and point P6, opposite to the west rows.
    /// </summary>
    private static readonly Start East = new(new Spot(11f, -12f, -10f), new Spot(11.5f, -10.5f, -10f));

    // The yard's low walls and the mouths of the alleys.
    private static readonly Spot F1 = new(-7f, 2.2f, 180f), F2 = new(7f, 3.7f, 180f), F3 = new(0f, -1.6f, 180f),
        F4 = new(-21.7f, 6f, 180f), F5 = new(20.8f, 6f, 180f);
    // The square and the mid lanes.
    private static readonly Spot M1 = new(-6f, 12.3f, 180f), M2 = new(6f, 12.3f, 180f), M3 = new(0f, 21f, 180f),
        M4 = new(-3f, 15.8f, 180f), M5 = new(-22.5f, 12.8f, 160f), M6 = new(22.5f, 12.5f, 200f);
    // Inside the houses, facing their doors.
    private static readonly Spot I1 = new(-26f, -6f, 90f), I2 = new(25f, -6f, -90f), I3 = new(-27f, 18f, 90f),
        I4 = new(26f, 18f, -90f), I5 = new(0f, 42f, 180f);
    // The head of the square.
    private static readonly Spot D1 = new(-6f, 28.6f, 180f), D2 = new(6f, 28.6f, 180f), D3 = new(-2f, 32.2f, 180f),
        D4 = new(4.5f, 34.5f, 180f), D5 = new(-13f, 35f, 160f), D6 = new(12.5f, 35f, 200f);
    // The far lanes.
    private static readonly Spot N1 = new(-20.5f, 27.2f, 170f), N2 = new(20.5f, 27f, 190f), N3 = new(-29.5f, 37.3f, 160f),
        N4 = new(29.5f, 37.3f, 200f), N5 = new(0f, 47.5f, 180f), N6 = new(-5f, 37f, 180f);

    /// <summary>
    /// P5 and P6 are the flank points at z = 24, well short of the rest, which begin at 36. As the
    /// first point of west and east rows they put the nearest arrival on the player's own side.
    /// </summary>
    private static readonly Vector3 P1 = P(-26f, 48f), P2 = P(-18f, 47.5f), P3 = P(18f, 47.5f), P4 = P(26f, 48f),
        P5 = P(-31f, 24f), P6 = P(31f, 24f), P7 = P(0f, 36f), P8 = P(-9f, 42f), P9 = P(8.5f, 42f);

    /// <summary>
    /// Listed corner by corner round the square, so each leg runs along a side. M3 and M4 stand
    /// inside this ring, while M1 and M2 are just south of it.
    /// </summary>
    private static readonly Vector3[] SquareLoop = [P(-8f, 14f), P(8f, 14f), P(8f, 24f), P(-8f, 24f)];
    /// <summary>
    /// Passes through F4, which has the same x of -21.7.
    /// </summary>
    private static readonly Vector3[] WestAlley = [P(-21.7f, -1f), P(-21.7f, 24f)];
    /// <summary>
    /// Passes through F5. The alleys are not exact mirrors (20.8 against -21.7), so copying a value
    /// across with its sign flipped would miss the lane.
    /// </summary>
    private static readonly Vector3[] EastAlley = [P(20.8f, -1f), P(20.8f, 24f)];
    /// <summary>
    /// The hunters' spots reuse the numbers of P1 and P4 as separate literals. West rows take HuntW
    /// and east rows HuntE; Gate rows alternate, starting with HuntW at level 10 and ending with
    /// HuntE at 24. Watch stands half a unit from P7.
    /// </summary>
    private static readonly Spot Watch = new(0f, 36.5f, 180f), HuntW = new(-26f, 48f, 160f), HuntE = new(26f, 48f, 200f);
    /// <summary>
    /// Built once and put at the end of each NPC list, which begins at level 3. Readonly guards the
    /// reference to the plan, so a change meant for a single level needs its own plan.
    /// </summary>
    private static readonly NpcPlan Reyes = Corporal(new Spot(1f, -12.5f, 0f));
    /// <summary>
    /// Lies three units west of the West start's first spot, at the same z of -11. Rows 2, 7, 12,
    /// 17 and 22 name it, covering all three starts.
    /// </summary>
    private static readonly Vector3 Crate = P(-11f, -11f);

    /// <summary>
    /// Keep each row's leading number equal to its position. Most columns are straight lines: the
    /// third value is 2.2 + 0.05 per level, so level 16 has 3.0, and the fifth is 200 + 5 per
    /// level, so it has 280. The fourth holds at 10 for three levels, steps to 9.6 at level 3 and
    /// then loses 0.2 a level down to 5.4. The first guard follows the start: SquareLoop for Gate,
    /// WestAlley for West, EastAlley for East. A second guard comes in at level 19. Hunter's second
    /// argument rises to 57 at level 19 and falls to 32, then 29, once Ammo is listed.
    /// </summary>
    public static readonly IReadOnlyList<LevelData> All =
    [
        L(Map, 0, 5, 2.2f, 10f, 200, Gate, [R(F1), R(F2), R(M1), G(M2)], [P7, P8]),
        L(Map, 1, 7, 2.25f, 10f, 205, Gate, [R(F1), R(F2), G(M1), R(M2), R(M3, delay: 9f)], [P7, P8, P9]),
        L(Map, 2, 7, 2.3f, 10f, 210, West, [R(F4), R(F1), G(M5), R(M4), R(I1)], [P5, P7, P8], crate: Crate),
        L(Map, 3, 8, 2.35f, 9.6f, 215, East, [R(F5), R(F2), G(M6), R(M2), R(I2)], [P6, P7, P9], [Guard(EastAlley), Reyes]),
        L(Map, 4, 8, 2.4f, 9.4f, 220, Gate, [R(F1), G(F2), R(M1), R(M2), M(D3)], [P7, P8, P9], [Guard(SquareLoop), Reyes]),
        L(Map, 5, 10, 2.45f, 9.2f, 225, West, [R(F4), G(F1), R(M5), R(M4), R(I3), M(D1)], [P5, P1, P7, P8], [Guard(WestAlley), Reyes]),
        L(Map, 6, 11, 2.5f, 9f, 230, East, [R(F5), G(F2), R(M6), R(M2), R(I4), M(D2)], [P6, P4, P7, P9], [Guard(EastAlley), Sentry(Watch), Reyes]),
        L(Map, 7, 12, 2.55f, 8.8f, 235, Gate, [R(F1), R(F2), G(M1), G(M2), R(M3), M(D3), R(D4, delay: 15f)], [P7, P8, P9, P2], [Guard(SquareLoop), Sentry(Watch), Reyes], crate: Crate),
        L(Map, 8, 12, 2.6f, 8.6f, 240, West, [R(F4), G(F1), R(M5), G(M4), R(I1), R(I3), M(D1)], [P5, P1, P7, P8], [Guard(WestAlley), Sentry(Watch), Reyes]),
        L(Map, 9, 13, 2.65f, 8.4f, 245, East, [R(F5), G(F2), R(M6), G(M2), R(I2), M(D2), R(N2, delay: 21f)], [P6, P4, P7, P9], [Guard(EastAlley), Sentry(Watch), Hunter(HuntE, 34f), Reyes]),
        L(Map, 10, 15, 2.7f, 8.2f, 250, Gate, [R(F1), R(F2), G(M1), G(M2), R(M3, 2), M(D3), M(D4), R(N6, delay: 22f)], [P7, P8, P9, P2, P3], [Guard(SquareLoop), Sentry(Watch), Hunter(HuntW, 35f), Reyes]),
        L(Map, 11, 15, 2.75f, 8f, 255, West, [G(F4), R(F1), R(F3), R(M5), G(M4), R(I3), M(D1), R(N1, delay: 24f)], [P5, P1, P7, P8, P2], [Guard(WestAlley), Sentry(Watch), Hunter(HuntW, 36f), Reyes]),
        L(Map, 12, 15, 2.8f, 7.8f, 260, East, [G(F5), R(F2), R(F3), R(M6), G(M2), R(I4), M(D2), R(N2, delay: 25f)], [P6, P4, P7, P9, P3], [Guard(EastAlley), Sentry(Watch), Hunter(HuntE, 38f), Reyes], crate: Crate),
        L(Map, 13, 15, 2.85f, 7.6f, 265, Gate, [G(F1), G(F2), R(M1), R(M2), R(M4, 2), M(D3), M(D4), R(I5, delay: 26f)], [P7, P8, P9, P2, P3], [Guard(SquareLoop), Sentry(Watch), Hunter(HuntE, 38f), Reyes]),
        L(Map, 14, 15, 2.9f, 7.4f, 270, West, [G(F4), R(F1), R(M5), G(M4), R(I1), R(I3, 2), M(D1), M(N3, delay: 28f)], [P5, P1, P7, P8, P2], [Guard(WestAlley), Sentry(Watch), Hunter(HuntW, 39f), Reyes]),
        L(Map, 15, 15, 2.95f, 7.2f, 275, East, [G(F5), R(F2), R(M6), G(M2), R(I2), R(I4, 2), M(D2), M(N4, delay: 29f)], [P6, P4, P7, P9, P3], [Guard(EastAlley), Sentry(Watch), Hunter(HuntE, 40f), Reyes]),
        L(Map, 16, 16, 3f, 7f, 280, Gate, [G(F1), G(F2), R(F3), G(M1), R(M2, 2), R(M3), M(D3), M(D4), R(N5, delay: 30f)], [P7, P8, P9, P2, P3], [Guard(SquareLoop), Sentry(Watch), Hunter(HuntW, 41f), Reyes]),
        L(Map, 17, 16, 3.05f, 6.8f, 285, West, [G(F4), G(F1), R(F3), R(M5, 2), G(M4), R(I1), R(I3), M(D1), M(D5, delay: 40f)], [P5, P1, P7, P8, P2], [Guard(WestAlley), Sentry(Watch), Hunter(HuntW, 55f), Reyes], crate: Crate),
        L(Map, 18, 16, 3.1f, 6.6f, 290, East, [G(F5), G(F2), R(F3), R(M6, 2), G(M2), R(I2), R(I4), M(D2), M(D6, delay: 42f)], [P6, P4, P7, P9, P3], [Guard(EastAlley), Sentry(Watch), Hunter(HuntE, 55f), Reyes]),
        L(Map, 19, 17, 3.15f, 6.4f, 295, Gate, [G(F1), G(F2), G(M1), R(M2, 2), R(M3, 2), R(M4), M(D3), M(D4), R(I5, delay: 44f)], [P7, P8, P9, P2, P3], [Guard(SquareLoop), Guard(WestAlley), Sentry(Watch), Hunter(HuntE, 57f), Reyes]),
        L(Map, 20, 18, 3.2f, 6.2f, 300, West, [G(F4), G(F1), R(F3), G(M5), R(M4, 2), R(I1), R(I3), M(D1), M(N3), R(N1, delay: 46f)], [P5, P1, P7, P8, P2],
            [Guard(WestAlley), Guard(SquareLoop), Sentry(Watch), Hunter(HuntW, 32f), Reyes], [Ammo(-12f, -2f), Ammo(-14f, 10f)]),
        L(Map, 21, 18, 3.25f, 6f, 305, East, [G(F5), G(F2), R(F3), G(M6), R(M2, 2), R(I2), R(I4), M(D2), M(N4), R(N2, delay: 47f)], [P6, P4, P7, P9, P3],
            [Guard(EastAlley), Guard(SquareLoop), Sentry(Watch), Hunter(HuntE, 32f), Reyes], [Ammo(12f, -2f), Ammo(13f, 10f)]),
        L(Map, 22, 18, 3.3f, 5.8f, 310, Gate, [G(F1), R(F2), G(F3), R(M1, 2), G(M2), R(M3, 3), R(M4), M(D3), M(D4), R(I5, delay: 49f)], [P7, P8, P9, P2, P3],
            [Guard(SquareLoop), Guard(EastAlley), Sentry(Watch), Hunter(HuntW, 29f), Reyes], [Ammo(-10f, -5f), Ammo(10f, -3f)], crate: Crate),
        L(Map, 23, 18, 3.35f, 5.6f, 315, West, [G(F4), G(F1), G(M5), R(M4, 2), R(M1), R(I1), R(I3, 3), M(D1), M(D5), M(N3, delay: 51f)], [P5, P1, P7, P8, P2],
            [Guard(WestAlley), Guard(SquareLoop), Sentry(Watch), Hunter(HuntW, 29f), Reyes], [Ammo(-12f, -2f), Ammo(-14f, 10f)]),
        L(Map, 24, 19, 3.4f, 5.4f, 320, Gate, [G(F1), G(F2), G(F3), G(M1, 2), R(M2, 2), R(M3, 3), R(M4, 3), M(D3), M(D4), R(I5, delay: 52f), M(N6, delay: 65f)], [P7, P8, P9, P2, P3],
            [Guard(SquareLoop), Guard(WestAlley), Sentry(Watch), Hunter(HuntE, 29f), Reyes], [Ammo(-10f, -5f), Ammo(10f, -3f), Ammo(0f, 8f)]),
    ];
}
