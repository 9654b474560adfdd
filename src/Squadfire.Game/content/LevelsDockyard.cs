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
    private static readonly string Map = Maps.Map4.Scene;

    // Starts: by the gate, inside the gatehouse, behind the east hut.
    private static readonly Start Gate = new(new Spot(0f, -10f, 0f), new Spot(2.5f, -8f, 0f));
    private static readonly Start West = new(new Spot(-27.5f, -10.5f, 0f), new Spot(-25f, -10.5f, 0f));
    private static readonly Start East = new(new Spot(32f, -12.5f, -15f), new Spot(34f, -11f, -15f));

    // Posts, from the front line of crates to the quay.
    private static readonly Spot T1 = new(-5f, 10f, 180f), T2 = new(5f, 9.5f, 190f), T3 = new(0f, 12.5f, 180f);
    private static readonly Spot F1 = new(-6.5f, 14.5f, 180f), F2 = new(6.5f, 12.8f, 180f), F3 = new(-14f, 11.5f, 170f),
        F4 = new(13f, 11.5f, 190f), F5 = new(-26f, 11.5f, 160f), F6 = new(25f, 11.5f, 200f);
    private static readonly Spot M1 = new(-8f, 18.5f, 180f), M2 = new(7.5f, 19.3f, 180f), M3 = new(-18.5f, 18.5f, 170f),
        M4 = new(18.5f, 18.5f, 190f), M5 = new(-34f, 18.5f, 150f), M6 = new(34f, 18.5f, 210f);
    private static readonly Spot D1 = new(-7f, 29.3f, 180f), D2 = new(6f, 24.5f, 180f), D3 = new(-22f, 25.5f, 170f),
        D4 = new(22f, 25.5f, 190f), D5 = new(-36f, 22f, 160f), D6 = new(36f, 22f, 200f);
    private static readonly Spot A1 = new(-9.5f, 37.5f, 180f), A2 = new(3.5f, 35.5f, 180f), A3 = new(-20f, 37f, 170f),
        A4 = new(20f, 36f, 190f), A5 = new(1.5f, 42.2f, 180f), A6 = new(-33f, 37f, 160f), A7 = new(33f, 37.5f, 200f);

    // Reinforcement points: the quay and the far lanes.
    private static readonly Vector3 P1 = P(-30f, 41.5f), P2 = P(-14f, 42f), P3 = P(13f, 41.5f), P4 = P(30f, 41.5f),
        P5 = P(-36f, 30f), P6 = P(36f, 30f), P7 = P(0f, 33f), P8 = P(-20f, 32.5f), P9 = P(20f, 32.5f);

    // NPC routes: round the centre line, down the west lane, down the east lane.
    private static readonly Vector3[] Centre = [P(-6f, 16f), P(6f, 16f), P(6f, 31.5f), P(-6f, 31.5f)];
    private static readonly Vector3[] WestLane = [P(-36f, 10f), P(-36f, 30f)];
    private static readonly Vector3[] EastLane = [P(36f, 10f), P(36f, 30f)];
    private static readonly Spot Watch = new(2f, 31f, 180f), HuntW = new(-30f, 41.5f, 160f), HuntE = new(30f, 41.5f, 200f);
    private static readonly NpcPlan Reyes = Corporal(new Spot(-3f, -9f, 0f));
    private static readonly Vector3 Crate = P(-12f, -2f);

    public static readonly IReadOnlyList<LevelData> All =
    [
        L(Map, 0, 3, 2f, 10f, 180, Gate, [R(T1), R(T2), R(T3, drops: FourDrops)], [P7, P2]) with { RoundsGiven = 60 },
        L(Map, 1, 4, 2.05f, 10f, 190, Gate, [R(F1), R(F2), R(F3), G(M2)], [P7, P2]),
        L(Map, 2, 5, 2.1f, 10f, 200, West, [R(F3), R(F5), R(M3), G(M1), R(D3, delay: 10f)], [P8, P1, P5], crate: Crate),
        L(Map, 3, 5, 2.15f, 9.8f, 210, Gate, [R(F2), R(F4), G(M4), R(M6)], [P7, P9, P3], [Guard(Centre), Reyes]),
        L(Map, 4, 6, 2.2f, 9.6f, 220, East, [R(F4), R(F6), G(M4), R(D4), R(M2, delay: 12f)], [P9, P4, P6], [Guard(EastLane), Reyes]),
        L(Map, 5, 7, 2.25f, 9.4f, 220, Gate, [R(F1), G(M1), R(M3), R(D1), M(A2)], [P7, P8, P2, P1], [Guard(Centre), Reyes]),
        L(Map, 6, 8, 2.3f, 9.2f, 240, West, [R(F3), R(F5), G(M3), R(M5), M(D3)], [P8, P5, P1, P2], [Guard(WestLane), Sentry(Watch), Reyes]),
        L(Map, 7, 9, 2.35f, 9f, 240, Gate, [R(F1), R(F2), G(M1), G(M2), R(D2, delay: 15f), M(A5)], [P7, P2, P3, P9], [Guard(Centre), Sentry(Watch), Reyes], crate: Crate),
        L(Map, 8, 9, 2.4f, 8.8f, 260, East, [R(F4), R(F6), G(M4), R(M6), M(D4), R(D6, delay: 16f)], [P9, P6, P4, P3], [Guard(EastLane), Sentry(Watch), Reyes]),
        L(Map, 9, 10, 2.45f, 8.6f, 260, Gate, [R(F1), R(F3), G(M1), R(M3), M(D1), R(A1)], [P7, P8, P2, P1], [Guard(Centre), Sentry(Watch), Hunter(HuntW, 27f), Reyes]),
        L(Map, 10, 10, 2.5f, 8.4f, 250, West, [G(F3), R(F5), R(M3), R(M5), M(D3), M(A3)], [P8, P5, P1, P2], [Guard(WestLane), Sentry(Watch), Hunter(HuntW, 28f), Reyes]),
        L(Map, 11, 11, 2.55f, 8.2f, 270, Gate, [R(F1), R(F2), G(M1), G(M2), R(D1, delay: 19f), R(D2, delay: 27f), M(A2)], [P7, P2, P3, P8, P9], [Guard(Centre), Sentry(Watch), Hunter(HuntE, 29f), Reyes]),
        L(Map, 12, 12, 2.6f, 8f, 270, East, [R(F4), R(F6), G(M4), G(M6), R(D4, 2), M(A4), R(D6, delay: 20f)], [P9, P6, P4, P3, P7], [Guard(EastLane), Sentry(Watch), Hunter(HuntE, 30f), Reyes], crate: Crate),
        L(Map, 13, 12, 2.65f, 7.8f, 260, Gate, [G(F1), R(F2), R(F3), R(F4), G(M1), M(D1), M(D2)], [P7, P8, P9, P2, P3], [Guard(Centre), Sentry(Watch), Hunter(HuntW, 30f), Reyes]),
        L(Map, 14, 12, 2.7f, 7.6f, 280, West, [R(F3), G(F5), R(M3), G(M5), M(D3), R(D5, delay: 22f), M(A6)], [P8, P5, P1, P2, P7], [Guard(WestLane), Sentry(Watch), Hunter(HuntW, 31f), Reyes]),
        L(Map, 15, 13, 2.75f, 7.4f, 280, Gate, [R(F1), G(F2), R(M1), G(M2), R(M3, 2), M(D1), R(D2, delay: 23f), M(A5)], [P7, P2, P3, P8, P9], [Guard(Centre), Sentry(Watch), Hunter(HuntE, 32f), Reyes]),
        L(Map, 16, 13, 2.8f, 7.2f, 270, East, [R(F4), G(F6), G(M4), R(M6), M(D4), R(D6, 3, delay: 24f), M(A7)], [P9, P6, P4, P3, P7], [Guard(EastLane), Sentry(Watch), Hunter(HuntE, 33f), Reyes]),
        L(Map, 17, 13, 2.85f, 7f, 290, Gate, [G(F1), R(F2), R(F3), G(F4), R(M1), M(D1), M(D2), R(A2, delay: 25f)], [P7, P8, P9, P2, P3], [Guard(Centre), Sentry(Watch), Hunter(HuntW, 34f), Reyes], crate: Crate),
        L(Map, 18, 14, 2.9f, 6.8f, 290, West, [G(F3), R(F5), G(M3), R(M5), M(D3), M(D5), R(A3, delay: 26f), R(A6, delay: 34f)], [P8, P5, P1, P2, P7], [Guard(WestLane), Sentry(Watch), Hunter(HuntW, 34f), Reyes]),
        L(Map, 19, 14, 2.95f, 6.6f, 280, East, [G(F4), R(F6), G(M4), R(M6), M(D4), M(D6), R(A4, delay: 27f), R(A7, delay: 35f)], [P9, P6, P4, P3, P7], [Guard(EastLane), Sentry(Watch), Hunter(HuntE, 35f), Reyes]),
        L(Map, 20, 15, 3f, 6.4f, 300, Gate, [G(F1), G(F2), R(F3), R(F4), R(M1, 2), R(M2, 2), M(D1), M(D2), R(A1, delay: 28f)], [P7, P8, P9, P2, P3], [Guard(Centre), Sentry(Watch), Hunter(HuntW, 36f), Reyes],
            [Ammo(-10f, 4f), Ammo(10f, 5f)]),
        L(Map, 21, 15, 3.05f, 6.2f, 300, West, [G(F3), G(F5), R(M3, 2), R(M5), M(D3), M(D5), R(A3), R(A6, delay: 29f)], [P8, P5, P1, P2, P7], [Guard(WestLane), Guard(Centre), Sentry(Watch), Hunter(HuntW, 37f), Reyes],
            [Ammo(-24f, 4f), Ammo(-12f, -6f)]),
        L(Map, 22, 15, 3.1f, 6f, 290, East, [G(F4), G(F6), R(M4, 2), R(M6), M(D4), M(D6), R(A4), R(A7, delay: 30f)], [P9, P6, P4, P3, P7], [Guard(EastLane), Guard(Centre), Sentry(Watch), Hunter(HuntE, 38f), Reyes],
            [Ammo(24f, 4f), Ammo(12f, -4f)], crate: Crate),
        L(Map, 23, 16, 3.15f, 5.8f, 310, Gate, [G(F1), G(F2), R(F3), R(F4), G(M1, 2), R(M2, 2), M(D1), M(D2), R(A2, delay: 31f), M(A5, delay: 39f)], [P7, P8, P9, P2, P3], [Guard(Centre), Guard(WestLane), Sentry(Watch), Hunter(HuntE, 38f), Reyes],
            [Ammo(-10f, 4f), Ammo(10f, 5f)]),
        L(Map, 24, 16, 3.2f, 5.6f, 320, Gate, [G(F1), G(F2), G(F3), R(F4), R(M1, 2), G(M2, 2), M(D1, 3), M(D2, 3), R(A1, delay: 32f), R(A2, delay: 40f), M(A5, delay: 48f)], [P7, P8, P9, P2, P3],
            [Guard(Centre), Guard(EastLane), Sentry(Watch), Hunter(HuntW, 18f), Reyes], [Ammo(-10f, 4f), Ammo(10f, 5f), Ammo(-3f, 20f)]),
    ];
}
