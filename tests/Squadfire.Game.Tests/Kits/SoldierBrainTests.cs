/*
 * Pins down the soldier's decision as a pure table: a named situation becomes a set of senses, and
 * the brain's decision on them must match the expected action. No world or clock is involved,
 * because times and distances are passed in as plain numbers. Neighbouring cases often differ in a
 * single sense, so a failure points to the rule that changed. A second test passes its own tuning
 * to show that the fire range is taken from there.
 */
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Kits;

public sealed class SoldierBrainTests
{
    /// <summary>
    /// Each name needs an arm in Senses and a row in the theory below; a name without an arm throws
    /// when it is used.
    /// </summary>
    public enum Case
    {
        /// <summary>
        /// The target is visible at 10, yet being dead outranks it.
        /// </summary>
        Dead,
        NothingKnown,
        NothingKnownLeaderFar,
        /// <summary>
        /// Has the same leader distance of 9 as the case above, so it shows that a hit from an
        /// unknown enemy puts searching before following.
        /// </summary>
        ShotByUnseenEnemy,
        VisibleInOpenCoverNear,
        VisibleInOpenNoCover,
        VisibleFromCover,
        /// <summary>
        /// Nine seconds in cover instead of two is what turns Fire into ChangeCover, and only while
        /// other cover is available; without it the soldier keeps firing.
        /// </summary>
        VisibleFromCoverHeldLong,
        VisibleFromCoverHeldLongNoOtherCover,
        /// <summary>
        /// At 40 instead of 15 the target is too far to shoot, and closing in wins over cover that
        /// is available.
        /// </summary>
        VisibleOutOfRange,
        VisibleOutOfRangeFromCover,
        /// <summary>
        /// Half a second after losing sight from cover the soldier keeps its aim; after four
        /// seconds in the open it gives chase.
        /// </summary>
        JustHidBehindCover,
        HiddenAFewSeconds,
        /// <summary>
        /// Reaching the last known spot ends the chase and starts a search, although only six
        /// seconds have passed.
        /// </summary>
        HiddenAndLastSpotReached,
        /// <summary>
        /// After 30 seconds the target no longer counts, and the choice falls back to the leader's
        /// distance: idle by default, follow at 20.
        /// </summary>
        HiddenLong,
        HiddenLongLeaderFar,
        ReloadingInOpenCoverNear,
        /// <summary>
        /// Other cover is available here too, but a soldier already in cover reloads where it is.
        /// </summary>
        ReloadingInCover,
        ReloadingNoCover,
        /// <summary>
        /// The target is out of sight but was seen zero seconds ago, so the hit sends the soldier
        /// to cover rather than into a search.
        /// </summary>
        HitInOpenCoverNear,
        /// <summary>
        /// One second in cover is too short to move on, even after a hit.
        /// </summary>
        HitInCover,
        HitInOpenNoCover,
    }

    /// <summary>
    /// Senses left out keep the record's defaults, so each arm names only the facts its case is
    /// about.
    /// </summary>
    private static SoldierSenses Senses(Case c) => c switch
    {
        Case.Dead => new(Dead: true, HasTarget: true, TargetVisible: true, TargetDistance: 10f),
        Case.NothingKnown => new(),
        Case.NothingKnownLeaderFar => new(LeaderDistance: 9f),
        Case.ShotByUnseenEnemy => new(WasHit: true, LeaderDistance: 9f),
        Case.VisibleInOpenCoverNear => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f, CoverAvailable: true),
        Case.VisibleInOpenNoCover => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f),
        Case.VisibleFromCover => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f, InCover: true, SecondsInCover: 2f, CoverAvailable: true),
        Case.VisibleFromCoverHeldLong => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f, InCover: true, SecondsInCover: 9f, CoverAvailable: true),
        Case.VisibleFromCoverHeldLongNoOtherCover => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f, InCover: true, SecondsInCover: 9f),
        Case.VisibleOutOfRange => new(HasTarget: true, TargetVisible: true, TargetDistance: 40f, CoverAvailable: true),
        Case.VisibleOutOfRangeFromCover => new(HasTarget: true, TargetVisible: true, TargetDistance: 40f, InCover: true),
        Case.JustHidBehindCover => new(HasTarget: true, TargetVisible: false, TargetDistance: 12f, SecondsSinceSeen: 0.5f, InCover: true),
        Case.HiddenAFewSeconds => new(HasTarget: true, TargetVisible: false, TargetDistance: 12f, SecondsSinceSeen: 4f),
        Case.HiddenAndLastSpotReached => new(HasTarget: true, TargetVisible: false, TargetDistance: 6f, SecondsSinceSeen: 6f, ReachedLastKnown: true),
        Case.HiddenLong => new(HasTarget: true, TargetVisible: false, TargetDistance: 12f, SecondsSinceSeen: 30f),
        Case.HiddenLongLeaderFar => new(HasTarget: true, TargetVisible: false, TargetDistance: 12f, SecondsSinceSeen: 30f, LeaderDistance: 20f),
        Case.ReloadingInOpenCoverNear => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f, Reloading: true, CoverAvailable: true),
        Case.ReloadingInCover => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f, Reloading: true, InCover: true, CoverAvailable: true),
        Case.ReloadingNoCover => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f, Reloading: true),
        Case.HitInOpenCoverNear => new(HasTarget: true, TargetVisible: false, TargetDistance: 15f, SecondsSinceSeen: 0f, WasHit: true, CoverAvailable: true),
        Case.HitInCover => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f, WasHit: true, InCover: true, SecondsInCover: 1f, CoverAvailable: true),
        Case.HitInOpenNoCover => new(HasTarget: true, TargetVisible: true, TargetDistance: 15f, WasHit: true),
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    };

    [Theory]
    [InlineData(Case.Dead, SoldierAction.Dead)]
    [InlineData(Case.NothingKnown, SoldierAction.Idle)]
    [InlineData(Case.NothingKnownLeaderFar, SoldierAction.Follow)]
    [InlineData(Case.ShotByUnseenEnemy, SoldierAction.Search)]
    [InlineData(Case.VisibleInOpenCoverNear, SoldierAction.TakeCover)]
    [InlineData(Case.VisibleInOpenNoCover, SoldierAction.Fire)]
    [InlineData(Case.VisibleFromCover, SoldierAction.Fire)]
    [InlineData(Case.VisibleFromCoverHeldLong, SoldierAction.ChangeCover)]
    [InlineData(Case.VisibleFromCoverHeldLongNoOtherCover, SoldierAction.Fire)]
    [InlineData(Case.VisibleOutOfRange, SoldierAction.Advance)]
    [InlineData(Case.VisibleOutOfRangeFromCover, SoldierAction.Advance)]
    [InlineData(Case.JustHidBehindCover, SoldierAction.HoldAim)]
    [InlineData(Case.HiddenAFewSeconds, SoldierAction.Chase)]
    [InlineData(Case.HiddenAndLastSpotReached, SoldierAction.Search)]
    [InlineData(Case.HiddenLong, SoldierAction.Idle)]
    [InlineData(Case.HiddenLongLeaderFar, SoldierAction.Follow)]
    [InlineData(Case.ReloadingInOpenCoverNear, SoldierAction.TakeCover)]
    [InlineData(Case.ReloadingInCover, SoldierAction.Reload)]
    [InlineData(Case.ReloadingNoCover, SoldierAction.Reload)]
    [InlineData(Case.HitInOpenCoverNear, SoldierAction.TakeCover)]
    [InlineData(Case.HitInCover, SoldierAction.Fire)]
    [InlineData(Case.HitInOpenNoCover, SoldierAction.Fire)]
    public void The_soldier_chooses_what_a_soldier_would_do(Case situation, SoldierAction expected)
    {
        Assert.Equal(expected, SoldierBrain.Decide(Senses(situation)));
    }

    [Theory]
    // The fire range and the hold time come from the tuning, not from constants.
    [InlineData(20f, 25f, SoldierAction.Advance)]
    [InlineData(30f, 25f, SoldierAction.Fire)]
    public void The_fire_range_is_the_tunings(float fireRange, float distance, SoldierAction expected)
    {
        // No cover is offered, so only the range decides: a target at 25 is beyond a range of 20
        // and within one of 30.
        var senses = new SoldierSenses(HasTarget: true, TargetVisible: true, TargetDistance: distance);
        Assert.Equal(expected, SoldierBrain.Decide(senses, new SoldierTuning { FireRange = fireRange }));
    }
}
