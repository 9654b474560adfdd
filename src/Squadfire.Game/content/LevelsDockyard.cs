/*
 * Holds the dockyard map's levels as one static table, All, which is the class's whole public
 * surface. Posts, reinforcement points, routes and starts are named first, in bands running from
 * the gate to the quay, and each row picks from them by side, so a west start meets west posts and
 * a west lane guard. The rows are put together by helpers imported statically from LevelRows.
 * Because static fields initialise from top to bottom, All has to stay last, after all the names
 * it reads. Tuning a level means editing its literals; moving a named post changes every row that
 * mentions it.
 */
using System.Numerics;
using static Squadfire.Game.LevelRows;

namespace Squadfire.Game;

/// <summary>
/// The 25 levels of "DockyardM1", the first map: level 0 is the tutorial (three riflemen in the open, the tutorial's
/// gun with 60 rounds); from there the fight moves deeper into the yard and out to the quay, with gunners from level 1,
/// marksmen on the apron from 5, the NPC brain's guard and Corporal Reyes from 3, a sentry from 6 and a hunter from 9.
/// </summary>
public static class LevelsDockyard
{
    /// <summary>
    /// Supplies the scene for all the rows. The summary calls this the first map although the
    /// member is Map4, so go by the member and not by its digit.
    /// </summary>
    private static readonly string Map = Maps.Map4.Scene;

    // Starts: by the gate, inside the gatehouse, behind the east hut.
    private static readonly Start Gate = new(new Spot(0f, -10f, 0f), new Spot(2.5f, -8f, 0f));
    /// <summary>
    /// Starts far out at x = -26, and its rows (2, 6, 10, 14, 18, 21) draw mostly on the
    /// odd-numbered posts, which lie west of the centre.
    /// </summary>
    private static readonly Start West = new(new Spot(-26f, -3.5f, 0f), new Spot(-23.5f, -3.5f, 0f));
    /// <summary>
    /// Used by rows 4, 8, 12, 16, 19 and 22, which draw mostly on even-numbered posts. The heading
    /// of -15 turns it from x = 32 back towards the middle.
    /// </summary>
    private static readonly Start East = new(new Spot(32f, -12.5f, -15f), new Spot(34f, -11f, -15f));

    // Posts, from the front line of crates to the quay.
    private static readonly Spot T1 = new(-5f, 10f, 180f), T2 = new(5f, 9.5f, 190f), T3 = new(0f, 12.5f, 180f);
    /// <summary>
    /// Odd numbers have negative x and even numbers positive, and a higher pair stands further out.
    /// Headings lean inwards by the same amount on both sides, as with F5 at 160 and F6 at 200,
    /// which add up to 360.
    /// </summary>
    private static readonly Spot F1 = new(-6.5f, 14.5f, 180f), F2 = new(6.5f, 12.8f, 180f), F3 = new(-14f, 11.5f, 170f),
        F4 = new(13f, 11.5f, 190f), F5 = new(-26f, 11.5f, 160f), F6 = new(25f, 11.5f, 200f);
    /// <summary>
    /// These are posts, whereas M followed by a bracket in the rows is a call: G(M2) passes a post
    /// from this line, and M(D1) passes one from the next band.
    /// </summary>
    private static readonly Spot M1 = new(-8f, 18.5f, 180f), M2 = new(7.5f, 19.3f, 180f), M3 = new(-18.5f, 18.5f, 170f),
        M4 = new(18.5f, 18.5f, 190f), M5 = new(-34f, 18.5f, 150f), M6 = new(34f, 18.5f, 210f);
    /// <summary>
    /// D5 and D6 lie on the lines of WestLane and EastLane (x = -36 and 36), so a lane guard's
    /// route runs through them.
    /// </summary>
    private static readonly Spot D1 = new(-7f, 29.3f, 180f), D2 = new(6f, 24.5f, 180f), D3 = new(-22f, 25.5f, 170f),
        D4 = new(22f, 25.5f, 190f), D5 = new(-36f, 22f, 160f), D6 = new(36f, 22f, 200f);
    /// <summary>
    /// The odd and even rule stops at A5, which stands near the centre at x = 1.5; after it A6 is
    /// the western post and A7 the eastern. West rows therefore pair A3 with A6, and east rows A4
    /// with A7.
    /// </summary>
    private static readonly Spot A1 = new(-9.5f, 37.5f, 180f), A2 = new(3.5f, 35.5f, 180f), A3 = new(-20f, 37f, 170f),
        A4 = new(20f, 36f, 190f), A5 = new(1.5f, 42.2f, 180f), A6 = new(-33f, 37f, 160f), A7 = new(33f, 37.5f, 200f);

    // Reinforcement points: the quay and the far lanes.
    private static readonly Vector3 P1 = P(-30f, 41.5f), P2 = P(-14f, 42f), P3 = P(13f, 41.5f), P4 = P(30f, 41.5f),
        P5 = P(-36f, 30f), P6 = P(36f, 30f), P7 = P(0f, 33f), P8 = P(-20f, 32.5f), P9 = P(20f, 32.5f);

    // NPC routes: round the centre line, down the west lane, down the east lane.
    private static readonly Vector3[] Centre = [P(-6f, 16f), P(6f, 16f), P(6f, 31.5f), P(-6f, 31.5f)];
    /// <summary>
    /// The far end has the same numbers as point P5, typed separately, so the two need changing
    /// together if they are to stay aligned.
    /// </summary>
    private static readonly Vector3[] WestLane = [P(-36f, 10f), P(-36f, 30f)];
    /// <summary>
    /// Ends on the numbers of P6, the mirror of the west lane. It is the first guard route of each
    /// east row from level 4 on, and the second on level 24.
    /// </summary>
    private static readonly Vector3[] EastLane = [P(36f, 10f), P(36f, 30f)];
    /// <summary>
    /// HuntW and HuntE repeat the positions of P1 and P4. West rows with a hunter use HuntW and
    /// east rows HuntE, while Gate rows use either.
    /// </summary>
    private static readonly Spot Watch = new(2f, 31f, 180f), HuntW = new(-30f, 41.5f, 160f), HuntE = new(30f, 41.5f, 200f);
    /// <summary>
    /// Shared by every row from level 3 on. Its spot is written beside the Gate start and does not
    /// vary with the West or East start.
    /// </summary>
    private static readonly NpcPlan Reyes = Corporal(new Spot(-3f, -9f, 0f));
    /// <summary>
    /// Named by five rows: 2, 7, 12, 17 and 22.
    /// </summary>
    private static readonly Vector3 Crate = P(-12f, -2f);

    /// <summary>
    /// Level 0 alone uses T1 to T3, so they can move without touching another level. Its with
    /// expression copies the finished row and changes RoundsGiven to 60; the other rows keep
    /// whatever value they were built with. The third number grows by 0.05 a level up to 2.35 at
    /// level 7, then by 0.03: level 10 is 2.35 + 3 × 0.03 = 2.44. Gate takes the odd levels up to
    /// 17, with West and East sharing the even ones from 2; after that the order is West, East,
    /// Gate until 23. A second guard joins from level 21.
    /// </summary>
    public static readonly IReadOnlyList<LevelData> All =
    [
        L(Map, 0, 3, 2f, 10f, 180, Gate, [R(T1), R(T2), R(T3, drops: FourDrops)], [P7, P2]) with { RoundsGiven = 60 },
        L(Map, 1, 5, 2.05f, 10f, 185, Gate, [R(F1), R(F2), R(F3), G(M2)], [P7, P2]),
        L(Map, 2, 7, 2.1f, 10f, 190, West, [R(F3), R(F5), R(M3), G(M1), R(D3, delay: 5f)], [P8, P1, P5], crate: Crate),
        L(Map, 3, 7, 2.15f, 9.8f, 195, Gate, [R(F2), R(F4), G(M4), R(M6)], [P7, P9, P3], [Guard(Centre), Reyes]),
        L(Map, 4, 8, 2.2f, 9.6f, 200, East, [R(F4), R(F6), G(M4), R(D4), R(M2, delay: 6f)], [P9, P4, P6], [Guard(EastLane), Reyes]),
        L(Map, 5, 9, 2.25f, 9.4f, 205, Gate, [R(F1), G(M1), R(M3), R(D1), M(A2)], [P7, P8, P2, P1], [Guard(Centre), Reyes]),
        L(Map, 6, 10, 2.3f, 9.2f, 210, West, [R(F3), R(F5), G(M3), R(M5), M(D3)], [P8, P5, P1, P2], [Guard(WestLane), Sentry(Watch), Reyes]),
        L(Map, 7, 10, 2.35f, 9f, 215, Gate, [R(F1), R(F2), G(M1), G(M2), M(A5)], [P7, P2, P3, P9], [Guard(Centre), Sentry(Watch), Reyes], crate: Crate),
        L(Map, 8, 11, 2.38f, 8.8f, 220, East, [R(F4), R(F6), G(M4), R(M6), M(D4), R(D6, delay: 8f)], [P9, P6, P4, P3], [Guard(EastLane), Sentry(Watch), Reyes]),
        L(Map, 9, 11, 2.41f, 8.6f, 225, Gate, [R(F1), R(F3), G(M1), R(M3), M(D1), R(A1)], [P7, P8, P2, P1], [Guard(Centre), Sentry(Watch), Hunter(HuntW, 14f), Reyes]),
        L(Map, 10, 11, 2.44f, 8.4f, 230, West, [G(F3), R(F5), R(M3), R(M5), M(D3), M(A3)], [P8, P5, P1, P2], [Guard(WestLane), Sentry(Watch), Hunter(HuntW, 15f), Reyes]),
        L(Map, 11, 13, 2.47f, 8.2f, 235, Gate, [R(F1), R(F2), G(M1), G(M2), R(D1, delay: 10f), R(D2, delay: 14f), M(A2)], [P7, P2, P3, P8, P9], [Guard(Centre), Sentry(Watch), Hunter(HuntE, 15f), Reyes]),
        L(Map, 12, 13, 2.5f, 8f, 240, East, [R(F4), R(F6), G(M4), G(M6), R(D4, 2), M(A4), R(D6, delay: 10f)], [P9, P6, P4, P3, P7], [Guard(EastLane), Sentry(Watch), Hunter(HuntE, 16f), Reyes], crate: Crate),
        L(Map, 13, 13, 2.53f, 7.8f, 245, Gate, [R(F1), R(F2), R(F3), R(F4), G(M1), M(D1), R(D2)], [P7, P8, P9, P2, P3], [Guard(Centre), Sentry(Watch), Hunter(HuntW, 16f), Reyes]),
        L(Map, 14, 13, 2.56f, 7.6f, 250, West, [R(F3), G(F5), R(M3), G(M5), M(D3), R(D5, delay: 11f), M(A6)], [P8, P5, P1, P2, P7], [Guard(WestLane), Sentry(Watch), Hunter(HuntW, 16f), Reyes]),
        L(Map, 15, 14, 2.59f, 7.4f, 255, Gate, [R(F1), G(F2), R(M1), G(M2), R(M3, 2), M(D1), R(D2, delay: 12f), M(A5)], [P7, P2, P3, P8, P9], [Guard(Centre), Sentry(Watch), Hunter(HuntE, 16f), Reyes]),
        L(Map, 16, 14, 2.62f, 7.2f, 260, East, [R(F4), G(F6), G(M4), R(M6), M(D4), R(D6, 3, delay: 13f), M(A7)], [P9, P6, P4, P3, P7, P8], [Guard(EastLane), Sentry(Watch), Hunter(HuntE, 17f), Reyes]),
        L(Map, 17, 14, 2.65f, 7f, 265, Gate, [G(F1), R(F2), R(F3), G(F4), R(M1), M(D1), M(D2), R(A2, delay: 14f)], [P7, P8, P9, P2, P3], [Guard(Centre), Sentry(Watch), Hunter(HuntW, 18f), Reyes], crate: Crate),
        L(Map, 18, 14, 2.68f, 6.8f, 270, West, [G(F3), R(F5), G(M3), R(M5), M(D3), M(D5), R(A3, delay: 14f), R(A6, delay: 18f)], [P8, P5, P1, P2, P7], [Guard(WestLane), Sentry(Watch), Hunter(HuntW, 18f), Reyes]),
        L(Map, 19, 14, 2.71f, 6.6f, 275, East, [G(F4), R(F6), G(M4), R(M6), M(D4), M(D6), R(A4, delay: 14f), R(A7, delay: 18f)], [P9, P6, P4, P3, P7], [Guard(EastLane), Sentry(Watch), Hunter(HuntE, 18f), Reyes]),
        L(Map, 20, 15, 2.74f, 6.4f, 280, Gate, [G(F1), G(F2), R(F3), R(F4), R(M1, 2), R(M2, 2), M(D1), M(D2), R(A1, delay: 15f)], [P7, P8, P9, P2, P3], [Guard(Centre), Sentry(Watch), Hunter(HuntW, 19f), Reyes],
            [Ammo(-10f, 4f), Ammo(10f, 5f)]),
        L(Map, 21, 15, 2.77f, 6.2f, 285, West, [G(F3), G(F5), R(M3, 2), R(M5), M(D3), M(D5), R(A3), R(A6, delay: 15f)], [P8, P5, P1, P2, P7], [Guard(WestLane), Guard(Centre), Sentry(Watch), Hunter(HuntW, 20f), Reyes],
            [Ammo(-24f, 4f), Ammo(-12f, -6f)]),
        L(Map, 22, 15, 2.8f, 6f, 290, East, [G(F4), G(F6), R(M4, 2), R(M6), M(D4), M(D6), R(A4), R(A7, delay: 16f)], [P9, P6, P4, P3, P7], [Guard(EastLane), Guard(Centre), Sentry(Watch), Hunter(HuntE, 20f), Reyes],
            [Ammo(24f, 4f), Ammo(12f, -4f)], crate: Crate),
        L(Map, 23, 17, 2.83f, 5.8f, 295, Gate, [G(F1), G(F2), R(F3), R(F4), G(M1, 2), R(M2, 2), M(D1), M(D2), R(A2, delay: 16f), M(A5, delay: 20f)], [P7, P8, P9, P2, P3], [Guard(Centre), Guard(WestLane), Sentry(Watch), Hunter(HuntE, 20f), Reyes],
            [Ammo(-10f, 4f), Ammo(10f, 5f)]),
        L(Map, 24, 18, 2.86f, 5.6f, 300, Gate, [G(F1), G(F2), G(F3), R(F4), R(M1, 2), G(M2, 2), M(D1, 3), M(D2, 3), R(A1, delay: 16f), R(A2, delay: 21f), M(A5, delay: 26f)], [P7, P8, P9, P2, P3],
            [Guard(Centre), Guard(EastLane), Sentry(Watch), Hunter(HuntW, 10f), Reyes], [Ammo(-10f, 4f), Ammo(10f, 5f), Ammo(-3f, 20f)]),
    ];
}
