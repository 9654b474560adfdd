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
    private static readonly string Map = Maps.Map1.Scene;
    private const float Roof = MapHeadquarter.AnnexRoof;

    private static readonly Start Gate = new(new Spot(0f, -12f, 0f), new Spot(2.5f, -10.5f, 0f));
    private static readonly Start West = new(new Spot(-14f, -9f, 20f), new Spot(-12f, -7.5f, 20f));
    private static readonly Start East = new(new Spot(13f, -10f, -15f), new Spot(11.5f, -8f, -15f));

    // The front: barriers and lorries.
    private static readonly Spot F1 = new(-4f, 7f, 180f), F2 = new(5f, 8f, 180f), F3 = new(-9f, 10.5f, 180f),
        F4 = new(14f, 10.5f, 180f), F5 = new(-18f, 5.6f, 150f);
    // The courtyard's posts.
    private static readonly Spot M1 = new(-3f, 17.2f, 180f), M2 = new(7f, 14.5f, 200f), M3 = new(-14.5f, 17.3f, 170f),
        M4 = new(10f, 14.6f, 190f), M5 = new(9.5f, 28.5f, 200f), M6 = new(-11f, 21.5f, 180f);
    // The barracks and the annex, inside and on its roof.
    private static readonly Spot B1 = new(-29f, 15f, 90f), B2 = new(-29f, 29f, 90f), B3 = new(-21f, 24f, 110f);
    private static readonly Spot A1 = new(26.5f, 12f, -90f), A2 = new(26.5f, 20.5f, -90f);
    private static readonly Spot U1 = new(26f, Roof, 14f, 250f), U2 = new(30.5f, Roof, 22f, 230f), U3 = new(31f, Roof, 9f, 270f);
    // The headquarters block and the ground before it.
    private static readonly Spot O1 = new(-12f, 46f, 180f), O2 = new(12f, 46f, 180f), O3 = new(0f, 46f, 180f);
    private static readonly Spot N1 = new(-3.5f, 36f, 180f), N2 = new(-16f, 37.5f, 160f), N3 = new(18.5f, 30f, 200f),
        N4 = new(16.5f, 36f, 190f), K1 = new(-28f, 41.2f, 150f), K2 = new(30.5f, 40.5f, 210f);

    private static readonly Vector3 P1 = P(-30f, 47f), P2 = P(-24f, 52.5f), P3 = P(24f, 52.5f), P4 = P(30f, 46f),
        P5 = P(0f, 52.5f), P6 = P(-33.5f, 5f), P7 = P(34f, 30f);

    private static readonly Vector3[] Courtyard = [P(-8f, 12f), P(8f, 12f), P(8f, 31f), P(-8f, 31f)];
    private static readonly Vector3[] Barracks = [P(-22f, 10f), P(-22f, 34f)];
    private static readonly Vector3[] RoofWalk = [P(24.5f, Roof, 9f), P(31.5f, Roof, 9f), P(31.5f, Roof, 23f), P(25f, Roof, 21f)];
    private static readonly Spot Watch = new(0f, 38.2f, 180f), HuntE = new(24f, 52.5f, 200f), HuntW = new(-24f, 52.5f, 160f);
    private static readonly NpcPlan Reyes = Corporal(new Spot(-3f, -11f, 0f));
    private static readonly Vector3 Crate = P(-16f, -6f);

    public static readonly IReadOnlyList<LevelData> All =
    [
        L(Map, 0, 6, 3.1f, 9.6f, 230, Gate, [R(F1), R(F2), R(F3), G(M1), R(M2), M(U1)], [P5, P1]),
        L(Map, 1, 6, 3.15f, 9.5f, 230, Gate, [R(F1), G(F2), R(F4), R(M1), R(M4), M(U1, delay: 9f)], [P5, P4, P7]),
        L(Map, 2, 7, 3.2f, 9.4f, 250, West, [R(F5), R(F3), G(M3), R(M6), R(B1), R(B3), M(N2)], [P6, P1, P2], crate: Crate),
        L(Map, 3, 8, 3.25f, 9.2f, 250, East, [R(F4), R(F2), G(M4), R(M2), R(A1), M(U1), R(N3, delay: 11f)], [P7, P4, P3], [Guard(Courtyard), Reyes]),
        L(Map, 4, 10, 3.3f, 9f, 270, Gate, [G(F1), R(F2), R(M1), R(M2), G(M5), M(U2), R(N1), R(N4, delay: 12f)], [P5, P1, P4, P3], [Guard(Courtyard), Reyes]),
        L(Map, 5, 10, 3.35f, 8.8f, 270, West, [G(F5), R(F3), R(M3), R(M6), R(B1), R(B2), M(N2), M(K1, delay: 13f)], [P6, P1, P2, P5], [Guard(Barracks), Reyes]),
        L(Map, 6, 11, 3.4f, 8.6f, 290, East, [G(F4), R(F2), R(M4), R(M2), R(A1), R(A2), M(U1), M(U3), R(N3, delay: 14f)], [P7, P4, P3, P5], [Guard(RoofWalk), Sentry(Watch), Reyes]),
        L(Map, 7, 12, 3.45f, 8.4f, 290, Gate, [G(F1), G(F2), R(F3), R(M1), R(M5), M(U1), R(N1), M(N4), R(O3, delay: 15f)], [P5, P1, P4, P3], [Guard(Courtyard), Sentry(Watch), Reyes], crate: Crate),
        L(Map, 8, 12, 3.5f, 8.2f, 310, West, [G(F5), G(F3), R(M3), R(M6), R(B1), R(B2), R(B3), M(N2), M(K1), R(O1, delay: 16f)], [P6, P1, P2, P5], [Guard(Barracks), Sentry(Watch), Reyes]),
        L(Map, 9, 12, 3.55f, 8f, 310, East, [G(F4), G(F2), R(M4), R(M2), R(A1), R(A2), M(U1), M(U2), R(N3), R(O2, delay: 17f)], [P7, P4, P3, P5], [Guard(RoofWalk), Sentry(Watch), Hunter(HuntE, 27f), Reyes]),
        L(Map, 10, 13, 3.6f, 7.8f, 320, Gate, [G(F1), G(F2), R(F3), R(F4), G(M1), R(M2), M(U1), M(N4), R(N1, 2), R(O3, delay: 18f)], [P5, P1, P4, P3, P2], [Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 28f), Reyes]),
        L(Map, 11, 13, 3.65f, 7.6f, 320, West, [G(F5), G(F3), G(M3), R(M6), R(B1), R(B2, 2), R(B3), M(N2), M(K1), R(O1, delay: 19f)], [P6, P1, P2, P5, P3], [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 29f), Reyes]),
        L(Map, 12, 14, 3.7f, 7.4f, 340, East, [G(F4), G(F2), G(M4), R(M2), R(A1), R(A2, 2), M(U1), M(U2), M(U3), R(N3, delay: 12f), R(O2, delay: 20f)], [P7, P4, P3, P5, P2], [Guard(RoofWalk), Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 30f), Reyes], crate: Crate),
        L(Map, 13, 14, 3.75f, 7.2f, 340, Gate, [G(F1), G(F2), G(F3), R(F4), G(M1), R(M5, 2), M(U1), M(N4), R(N1), R(O3, delay: 21f), R(O2, delay: 29f)], [P5, P1, P4, P3, P2], [Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 30f), Reyes]),
        L(Map, 14, 15, 3.8f, 7f, 330, West, [G(F5), G(F3), G(M3), R(M6, 2), R(B1), R(B2), G(B3), M(N2), M(K1), R(O1, delay: 22f), R(O3, delay: 30f)], [P6, P1, P2, P5, P3], [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 31f), Reyes]),
        L(Map, 15, 15, 3.85f, 6.8f, 350, East, [G(F4), G(F2), G(M4), R(M2, 2), R(A1), G(A2), M(U1), M(U2), M(U3), R(N3, delay: 12f), R(O2, delay: 23f), M(K2, delay: 31f)], [P7, P4, P3, P5, P2],
            [Guard(RoofWalk), Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 22f), Reyes]),
        L(Map, 16, 16, 3.9f, 6.6f, 350, Gate, [G(F1), G(F2), G(F3), G(F4), G(M1), R(M2, 2), R(M5, 2), M(U1), M(N4), R(N1, delay: 12f), R(O3, delay: 24f), M(O1, delay: 32f)], [P5, P1, P4, P3, P2],
            [Guard(Courtyard), Guard(RoofWalk), Sentry(Watch), Hunter(HuntW, 20f), Reyes]),
        L(Map, 17, 16, 3.95f, 6.4f, 360, West, [G(F5), G(F3), G(M3), G(M6, 2), R(B1), R(B2, 2), G(B3), M(N2), M(K1), R(O1, delay: 25f), M(O3, delay: 33f)], [P6, P1, P2, P5, P3],
            [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 20f), Reyes], [Ammo(-20f, 0f), Ammo(-12f, 4f)], crate: Crate),
        L(Map, 18, 16, 4f, 6.2f, 360, East, [G(F4), G(F2), G(M4), G(M2, 2), R(A1), G(A2, 2), M(U1), M(U2), M(U3), R(N3, delay: 12f), R(O2, delay: 26f), M(K2, delay: 34f)], [P7, P4, P3, P5, P2],
            [Guard(RoofWalk), Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 20f), Reyes], [Ammo(18f, 2f), Ammo(10f, -4f)]),
        L(Map, 19, 17, 4.05f, 6f, 370, Gate, [G(F1), G(F2), G(F3), G(F4), G(M1, 2), R(M2, 2), R(M5, 2), M(U1), M(U2), M(N4, delay: 12f), R(N1, delay: 18f), R(O3, delay: 27f), M(O1, delay: 35f)], [P5, P1, P4, P3, P2],
            [Guard(Courtyard), Guard(RoofWalk), Sentry(Watch), Hunter(HuntE, 20f), Reyes], [Ammo(-6f, 0f), Ammo(8f, 1f)]),
        L(Map, 20, 17, 4.1f, 5.8f, 370, West, [G(F5), G(F3), G(M3, 2), G(M6, 2), R(B1), G(B2, 2), G(B3), M(N2), M(K1), M(U1, delay: 12f), R(O1, delay: 28f), M(O3, delay: 36f)], [P6, P1, P2, P5, P3],
            [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 18f), Reyes], [Ammo(-20f, 0f), Ammo(-12f, 4f)]),
        L(Map, 21, 18, 4.15f, 5.6f, 380, East, [G(F4), G(F2), G(M4, 2), G(M2, 2), R(A1), G(A2, 2), M(U1), M(U2), M(U3), R(N3, delay: 12f), M(N4, delay: 18f), R(O2, delay: 29f), M(K2, delay: 37f)], [P7, P4, P3, P5, P2],
            [Guard(RoofWalk), Guard(Courtyard), Sentry(Watch), Hunter(HuntE, 18f), Reyes], [Ammo(18f, 2f), Ammo(10f, -4f)]),
        L(Map, 22, 18, 4.2f, 5.4f, 380, Gate, [G(F1), G(F2), G(F3), G(F4), G(M1, 2), G(M2, 2), R(M5, 2), M(U1), M(U2), M(N4, delay: 12f), R(N1, 3, delay: 18f), R(O3, delay: 30f), M(O1, delay: 38f)], [P5, P1, P4, P3, P2],
            [Guard(Courtyard), Guard(RoofWalk), Sentry(Watch), Hunter(HuntW, 18f), Reyes], [Ammo(-6f, 0f), Ammo(8f, 1f)], crate: Crate),
        L(Map, 23, 19, 4.25f, 5.2f, 390, West, [G(F5), G(F3), G(M3, 2), G(M6, 2), G(B1), G(B2, 2), G(B3, 3), M(N2), M(K1), M(U1, delay: 12f), R(O1, delay: 31f), M(O3, delay: 39f), R(N1, delay: 47f)], [P6, P1, P2, P5, P3],
            [Guard(Barracks), Guard(Courtyard), Sentry(Watch), Hunter(HuntW, 16f), Reyes], [Ammo(-20f, 0f), Ammo(-12f, 4f), Ammo(-16f, 12f)]),
        L(Map, 24, 19, 4.3f, 5f, 400, Gate, [G(F1), G(F2), G(F3), G(F4), G(M1, 2), G(M2, 2), G(M5, 2), M(U1, 3), M(U2, 3), M(N4, delay: 12f), R(N1, 3, delay: 18f), R(O3, delay: 32f), M(O1, delay: 40f), M(O2, delay: 48f)], [P5, P1, P4, P3, P2],
            [Guard(Courtyard), Guard(RoofWalk), Sentry(Watch), Hunter(HuntE, 16f), Reyes], [Ammo(-6f, 0f), Ammo(8f, 1f), Ammo(0f, 8f)]),
    ];
}
