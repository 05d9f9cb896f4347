/*
 * Checks how keyframe clips pose a node's scale, offset, tilt and alpha, and how the track state
 * behind them keeps time. Most skeleton tests take a scene from Skeleton(), start a clip through
 * State.SetAnimation, step the scene and then read the node's transform or the sprite's alpha.
 * Starter and Pusher are components, so they can make a change from inside a step, which a test
 * body cannot do between steps. Tests on the character go through a whole game from EffectKit
 * instead, and AnimationStateTests drives an AnimationState by hand with no scene at all.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;
using Xunit;

namespace Quillmere.Tests.Effects;

public class SkeletonAnimationTests
{
    /// <summary>
    /// Curves run over 0 to 1 of a clip's length, not over seconds: "grow" lasts 1 s and the
    /// one-shot 0.5 s, so 0.25 s is a quarter of the first and half of the second. The scene has
    /// already been stepped once when it is returned.
    /// </summary>
    private static (Scene s, SkeletonAnimation sk, SpriteRenderer sr) Skeleton()
    {
        var s = EffectKit.BareScene();
        var n = s.CreateNode("Fx");
        // A rest position away from the origin shows whether the clip's offset is added to the
        // rest pose or replaces it.
        n.LocalPosition = new Vector3(1, 2, 0);
        var sk = n.AddComponent<SkeletonAnimation>();
        var sr = n.AddComponent<SpriteRenderer>();
        sk.Renderer = sr;
        sk.Animations["grow"] = new ProceduralAnimation("grow", 1f)
        {
            Scale = new Curve((0, 1), (1, 3)), OffsetY = new Curve((0, 0), (1, 1)), Tilt = new Curve((0, 0), (1, 90)),
        };
        sk.Animations[OneShot.AnimationName] = new ProceduralAnimation(OneShot.AnimationName, 0.5f) { Alpha = new Curve((0, 1), (1, 0)) };
        s.Step(EffectKit.Dt);
        return (s, sk, sr);
    }

    /// <summary>Starts a clip on a skeleton from the physics step, before the frame calls, as a trigger would.</summary>
    private sealed class Starter : Component
    {
        public SkeletonAnimation? Target;
        /// <summary>
        /// Clearing Target makes this fire once. Without that the clip would be set again at each
        /// physics step and would not get past its start.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            if (Target == null) return;
            Target.State.SetAnimation(0, "grow", false);
            Target = null;
        }
    }

    [Fact]
    public void AnIdleSkeletonStartedBeforeTheFrameCallsPosesInThatFrameAsOneThatNeverIdled()
    {
        var (s, idle, _) = Skeleton();
        s.Seconds(1f);                                // long idle: left out of the frame calls
        var busy = s.CreateNode("Busy").AddComponent<SkeletonAnimation>();
        busy.Animations["grow"] = idle.Animations["grow"];
        busy.State.SetAnimation(0, "grow", true);     // plays all along
        s.Step(EffectKit.Dt);
        // Restarting here, with no step before the idle one is started, gives both clips the same
        // number of frames to advance.
        busy.State.SetAnimation(0, "grow", false);    // from the start again, with the other
        var starter = s.CreateNode("Starter").AddComponent<Starter>();
        starter.Target = idle;
        s.Seconds(0.1f);                              // the first step starts the clip, then the frame poses it

        // Compared exactly, with no tolerance: if the idle skeleton joined the frame calls one
        // frame late, its time would be one Dt behind.
        Assert.Equal(busy.State.GetCurrent(0)!.Time, idle.State.GetCurrent(0)!.Time);
        Assert.Equal(busy.Node.LocalScale, idle.Node.LocalScale);
        // Guards against two unposed skeletons passing as equal. After 0.1 s the scale should be
        // near 1 + 0.1 × 2 = 1.2.
        Assert.True(idle.Node.LocalScale > 1.1f);
        idle.State.ClearTracks();
        s.Step(EffectKit.Dt);                         // idle again
        idle.State.SetAnimation(0, "grow", false);    // and started between frames
        s.Step(EffectKit.Dt);
        // One step after the start the time is one Dt, so the frame that picks the clip up also
        // advances it.
        Assert.Equal(EffectKit.Dt, idle.State.GetCurrent(0)!.Time, 5);
    }

    /// <summary>Acts on a skeleton's visual, sprite or tracks at given frames, from its own place among the frame calls.</summary>
    private sealed class Pusher : Component
    {
        public Action<int>? Act;
        private int _frame;
        /// <summary>
        /// The counter moves only while Act is set, because a null Act skips the argument too. Act
        /// is assigned before the first step here, so frame 0 is the first step.
        /// </summary>
        protected internal override void OnFrame() => Act?.Invoke(_frame++);
    }

    [Fact]
    public void A_resting_skeleton_answers_every_change_in_the_frame_one_that_kept_looking_would()
    {
        // Twins: one may rest in its finished pose; the other has a second track playing, so it looks every frame.
        // Changes come from a component called before the skeleton in a frame and from one called after it.
        (Scene, Func<string>, SkeletonAnimation) Make(bool keepsLooking)
        {
            var s = EffectKit.BareScene();
            var before = s.CreateNode("Before").AddComponent<Pusher>();
            var n = s.CreateNode("Fx");
            var sk = n.AddComponent<SkeletonAnimation>();
            var sr = n.AddComponent<SpriteRenderer>();
            sk.Renderer = sr;
            sk.Animations["pop"] = new ProceduralAnimation("pop", 0.2f)
            {
                Scale = new Curve((0, 1), (1, 2)), OffsetY = new Curve((0, 0), (1, 0.5f)), Alpha = new Curve((0, 1), (1, 0.4f)),
            };
            var after = s.CreateNode("After").AddComponent<Pusher>();
            var spare = s.CreateNode("Spare");
            var spareSr = spare.AddComponent<SpriteRenderer>();
            // Frame calls coming and going while it rests: the frame loop works out again which calls to make.
            var churn = s.CreateNode("Churn").AddComponent<Pusher>();
            sk.State.SetAnimation(0, "pop", false);
            // The looping track only keeps the state busy. The poses can match only if track 0
            // decides what is shown.
            if (keepsLooking) sk.State.SetAnimation(1, "pop", true);
            void Script(int frame, bool early)
            {
                // Toggles at frames 3, 10, 17 and so on. The early test limits it to one toggle a
                // frame; with both pushers toggling, the two would cancel out.
                if (early && frame % 7 == 3) churn.Enabled = !churn.Enabled;
                switch (frame, early)
                {
                    case (30, true): n.LocalScale = 5f; break;
                    case (40, false): n.LocalPosition = new Vector3(3, 3, 0); break;
                    case (50, true): sr.Color = sr.Color.WithAlpha(0.9f); break;
                    case (60, false): sr.Color = sr.Color.WithAlpha(0.1f); break;
                    // The visual moves to the spare node while the renderer is still the old
                    // sprite, until frame 80, so each of the two is seen changing alone.
                    case (70, true): sk.Visual = spare; break;
                    case (80, false): sk.Renderer = spareSr; break;
                    case (90, true): spare.LocalRotation = 30f; break;
                    case (100, false): spareSr.Color = spareSr.Color.WithAlpha(0.7f); break;
                    case (110, true): sk.Visual = null; sk.Renderer = sr; break;
                    case (120, false): n.LocalRotation = 12f; break;
                    // By now the clip has long finished, so setting the same name again has to
                    // wake the skeleton and play from the start.
                    case (130, true): sk.State.SetAnimation(0, "pop", false); break;
                    case (160, false): n.LocalScale = n.LocalScale; sr.Color = sr.Color; break; // the same again
                    // Clearing and setting within one call can hand back the very same entry
                    // object, so a changed reference cannot be what reveals the new play.
                    // ClearTracks also ends the second track of the twin that kept looking.
                    case (170, true): sk.State.ClearTracks(); sk.State.SetAnimation(0, "pop", false); break;
                }
            }
            before.Act = f => Script(f, true);
            after.Act = f => Script(f, false);
            // Both nodes and both sprites are included, so a pose left behind on a visual or
            // renderer no longer in use is compared as well.
            string Pose() => FormattableString.Invariant(
                $"{n.LocalPosition} {n.LocalScale} {n.LocalRotation} {sr.Color.A} | {spare.LocalPosition} {spare.LocalScale} {spare.LocalRotation} {spareSr.Color.A}");
            return (s, Pose, sk);
        }

        var (restless, restlessPose, _) = Make(keepsLooking: true);
        var (resting, restingPose, sk) = Make(keepsLooking: false);
        int restedFrames = 0;
        // 220 frames leave room after the last change, at frame 170, for its clip to play out and
        // be held again.
        for (int frame = 0; frame < 220; frame++)
        {
            restless.Step(EffectKit.Dt);
            resting.Step(EffectKit.Dt);
            Assert.Equal(restlessPose(), restingPose());
            if (sk.FramesResting) restedFrames++;
        }
        // The lower bound keeps the comparison meaningful, since twins that both looked every
        // frame would match trivially. The upper bound leaves at least 20 of the 220 frames for
        // playing and answering changes.
        Assert.InRange(restedFrames, 100, 200); // it did rest, between the changes
    }

    [Fact]
    public void ACurveClipPosesTheVisualAroundItsRestPose()
    {
        var (s, sk, _) = Skeleton();
        sk.State.SetAnimation(0, "grow", false);
        s.Seconds(0.5f);
        var n = sk.Node;
        // Halfway through: scale 1 + 0.5 × 2 = 2, Y 2 + 0.5 = 2.5, tilt 45 degrees. X has no curve
        // and stays at its rest value of 1. The coarse precision allows for the steps not landing
        // exactly on 0.5 s.
        Assert.Equal(2f, n.LocalScale, 1);
        Assert.Equal(2.5f, n.LocalPosition.Y, 1);
        Assert.Equal(1f, n.LocalPosition.X, 3);
        Assert.Equal(45f, n.LocalRotation, 0);
        s.Seconds(1f);                               // played once: held at its end
        Assert.Equal(3f, n.LocalScale, 3);
        Assert.True(sk.IsComplete);
    }

    [Fact]
    public void AFinishedClipKeepsHoldingItsEndPoseAgainstOtherChangesAndPlaysAgainFromTheStart()
    {
        var (s, sk, sr) = Skeleton();
        sk.State.SetAnimation(0, "grow", false);
        // 1.2 s is past the clip's 1 s length, so the pose read next is the held end pose.
        s.Seconds(1.2f);
        var n = sk.Node;
        var end = (n.LocalPosition, n.LocalScale, n.LocalRotation);
        n.LocalScale = 7f;                           // something else pushes the finished pose about
        n.LocalPosition = Vector3.Zero;
        s.Step(EffectKit.Dt);
        Assert.Equal(end, (n.LocalPosition, n.LocalScale, n.LocalRotation));
        s.Seconds(0.5f);                             // long finished, then turned alone
        // Only the rotation is pushed this time, so noticing changes in position and scale would
        // not be enough.
        n.LocalRotation = 10f;
        s.Step(EffectKit.Dt);
        Assert.Equal(end, (n.LocalPosition, n.LocalScale, n.LocalRotation));

        sk.State.SetAnimation(0, "grow", false);     // the same entry and name, played anew
        s.Seconds(0.25f);
        // A quarter of the way: 1 + 0.25 × 2 = 1.5. A clip still held at its end would give 3.
        Assert.InRange(n.LocalScale, 1.3f, 1.7f);
        OneShot.Play(sk);                            // another clip finishing: its own end, alpha included
        s.Seconds(0.6f);
        Assert.Equal(0f, sr.Color.A, 3);
        // Colour channels are kept and only alpha is pushed, so alpha by itself must bring the
        // held pose back.
        sr.Color = new Color(sr.Color.R, sr.Color.G, sr.Color.B, 0.8f);
        s.Step(EffectKit.Dt);
        Assert.Equal(0f, sr.Color.A, 3);
    }

    [Fact]
    public void ALoopingClipWrapsAround()
    {
        var (s, sk, _) = Skeleton();
        sk.State.SetAnimation(0, "grow", true);
        s.Seconds(1.25f);
        // 1.25 s wraps to 0.25 s, which gives a scale of 1.5, where a clip that stopped at its end
        // would show 3.
        Assert.InRange(sk.Node.LocalScale, 1.3f, 1.7f);
        Assert.False(sk.IsComplete);
    }

    [Fact]
    public void AOneShotEffectPlaysThenFadesOut()
    {
        var (s, sk, sr) = Skeleton();
        OneShot.Play(sk);
        s.Seconds(0.25f);
        // 0.25 s is half of the 0.5 s clip, so alpha is near 0.5. The further 0.3 s makes 0.55 s
        // and takes it past the end.
        Assert.InRange(sr.Color.A, 0.3f, 0.7f);
        s.Seconds(0.3f);
        Assert.Equal(0f, sr.Color.A, 3);
        Assert.True(sk.IsComplete);
        OneShot.Play(sk);                            // played again from the start
        s.Step(EffectKit.Dt);
        // One step in, alpha has only begun to fall from 1. Had the clip stayed at its end, it
        // would still be 0.
        Assert.True(sr.Color.A > 0.9f);
    }

    [Fact]
    public void ATimeScaleOfZeroFreezesTheAnimationInPlace()
    {
        var (s, sk, _) = Skeleton();
        sk.State.SetAnimation(0, "grow", false);
        s.Seconds(0.25f);
        sk.State.TimeScale = 0;
        float t = sk.State.GetCurrent(0)!.Time, scale = sk.Node.LocalScale;
        s.Seconds(0.5f);
        Assert.Equal(t, sk.State.GetCurrent(0)!.Time);
        Assert.Equal(scale, sk.Node.LocalScale);
        sk.State.TimeScale = 1;
        s.Seconds(0.25f);
        // 0.25 s before the freeze and 0.25 s after make 0.5. The frozen half second must not be
        // caught up, which would bring the time to 1.
        Assert.InRange(sk.State.GetCurrent(0)!.Time, 0.48f, 0.52f);
    }

    [Fact]
    public void PausingTheCharacterFreezesItsAnimation()
    {
        var (g, _, pm) = EffectKit.RunningGame(31, jump: false);
        using var _ = g;
        var anim = pm._anim!;
        anim.Play(anim._idle, true);
        g.StepSeconds(0.3f);
        pm.PausePlayer();
        float t = anim.skeleton!.State.GetCurrent(0)!.Time;
        g.StepSeconds(0.5f);
        Assert.Equal(t, anim.skeleton.State.GetCurrent(0)!.Time);
        pm.UnpausePlayer();
        g.StepSeconds(0.2f);
        float after = anim.skeleton.State.GetCurrent(0)!.Time;
        // Resumed (a landing may have restarted the track meanwhile): it runs at normal speed again.
        Assert.Equal(1f, anim.skeleton.State.TimeScale);
        // Counted from the Play call, an undisturbed track reads 0.3 + 0.2 = 0.5 s, and one
        // restarted just after resuming reads about 0.2 s. The range admits both.
        Assert.InRange(after, 0.15f, 0.55f);
    }

    [Fact]
    public void TheCharacterKnowsEveryAnimationItIsAskedToPlay()
    {
        var (g, _, pm) = EffectKit.Game(32);
        using var _ = g;
        var anim = pm._anim!;
        foreach (var name in new[] { anim._jumpUp, anim._jumpDown, anim._jumpGround, anim._dive, anim._diveGrounded, anim._idle, "jump" })
            Assert.True(anim.skeleton!.Animations.ContainsKey(name), name);
        foreach (var sk in new[] { anim._dashBack!, anim._dashFront! })
        {
            Assert.True(sk.Animations.ContainsKey(anim._dashAppear));
            Assert.True(sk.Animations.ContainsKey(anim._dashDisappaer));
        }
        // The comparison is by position, so _skinsList must hold exactly the skeleton's skin names
        // and in sorted order.
        Assert.Equal(anim._skinsList, anim.skeleton!.Skins.Keys.Order().ToArray());
    }

    [Fact]
    public void PlayWithAFalseStateHidesTheEffectButStillStartsIt()
    {
        var (g, _, pm) = EffectKit.Game(33);
        using var _ = g;
        var anim = pm._anim!;
        anim.Play(anim._dashFront, "appear", false);
        Assert.False(anim._dashFront!.Node.ActiveSelf);
        // No step is run after Play, so the track must be set by the call itself, even though the
        // node is inactive.
        Assert.Equal("appear", anim._dashFront.State.GetCurrent(0)!.Name);
    }
}

public class AnimationStateTests
{
    /// <summary>
    /// The sets cover a lone track, a missing track 0, tracks set from high to low, and a gap
    /// between tracks.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 3, 0 })]
    [InlineData(new[] { 0, 1, 2, 5 })]
    public void Tracks_hold_what_was_set_advance_together_and_reuse_their_entries_last_put_back_first(int[] tracks)
    {
        var state = new AnimationState { TimeScale = 2f };
        // ToDictionary calls SetAnimation at once, in the order given. Even tracks loop and odd
        // ones do not, so mixed-up entries would show.
        var set = tracks.ToDictionary(t => t, t => state.SetAnimation(t, $"clip{t}", loop: t % 2 == 0));
        state.Advance(0.25f);
        // Goes from below the first track to beyond the last. For 0, 1, 2, 5 the tracks -1, 3, 4,
        // 6 and 7 must give null rather than throw. Time is 0.25 × the time scale of 2 = 0.5.
        for (int t = -1; t <= tracks.Max() + 2; t++)
        {
            var e = state.GetCurrent(t);
            if (!set.ContainsKey(t)) { Assert.Null(e); continue; }
            Assert.Same(set[t], e);
            Assert.Equal(($"clip{t}", t % 2 == 0, 0.5f), (e!.Name, e.Loop, e.Time));
        }
        Assert.Equal(tracks.Length, state.Playing);

        state.ClearTracks();
        Assert.True(state.IsEmpty);
        Assert.All(tracks, t => Assert.Null(state.GetCurrent(t)));
        // Put back from the lowest track up: the highest track's entry comes out first, and nothing new is made.
        var order = set.OrderByDescending(kv => kv.Key).Select(kv => kv.Value).ToList();
        // For 0, 1, 2, 5 the entries return in the order 5, 2, 1, 0, and land on tracks 10 to 13.
        // Reuse therefore does not depend on the track number, and the old time of 0.5 must be
        // reset.
        for (int i = 0; i < order.Count; i++)
        {
            var again = state.SetAnimation(10 + i, "again", false);
            Assert.Same(order[i], again);
            Assert.Equal(0f, again.Time);
        }
    }
}
