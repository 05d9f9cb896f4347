/*
 * Tests the small animated parts of the screens: the on/off switch, the pop-in scaling and the two
 * components that drive a SkeletonAnimation. Most tests build a bare scene with the one widget and
 * move time by hand with Run. Tweens and animations advance only with those steps, so what is read
 * between them is exact and repeatable. One test goes through a real click in the settings screen
 * to show that the switch is wired up there.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

[Collection(ScreenKit.Collection)]
public class WidgetTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Rounds to whole frames, so 0.3 s is 18 steps even if the float division lands slightly below
    /// 18.
    /// </summary>
    private static void Run(Scene s, float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) s.Step(Dt); }

    /// <summary>
    /// Builds a switch with its knob already at the end that matches startOn, and returns a log to
    /// which its two events append "on" or "off" in the order they fire.
    /// </summary>
    private static (Scene, ButtonKnob, List<string>) Switch(bool startOn)
    {
        var s = new Scene();
        var canvas = s.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var node = s.CreateNode("Switch", canvas);
        node.AddComponent<RectTransform>();
        var knob = s.CreateNode("Knob", node);
        var rt = knob.AddComponent<RectTransform>();
        knob.AddComponent<UiImage>();
        var sw = node.AddComponent<ButtonKnob>();
        sw._knob = rt;
        sw._xOnPosition = 30;
        sw._xOffPosition = -30;
        sw._knobColorOn = new Color(0, 1, 0, 1);
        sw._knobColorOff = new Color(0.5f, 0.5f, 0.5f, 1);
        sw._txtOn = s.CreateNode("On", node).AddComponent<TextLabel>();
        sw._txtOff = s.CreateNode("Off", node).AddComponent<TextLabel>();
        sw._isOn = startOn;
        // State and position are set together; the test of two taps compares the final position
        // with this one.
        rt.AnchoredX = startOn ? 30 : -30;
        var log = new List<string>();
        sw._OnEvent += () => log.Add("on");
        sw._OffEvent += () => log.Add("off");
        return (s, sw, log);
    }

    [Theory]
    [InlineData(true, "off", "on")]
    [InlineData(false, "on", "off")]
    public void Two_taps_raise_each_event_once_in_order_and_return_the_knob(bool startOn, string first, string second)
    {
        var (s, sw, log) = Switch(startOn);
        float start = sw._knob!.AnchoredX;
        sw.ToggleEffect();
        // The state flips within the call, before a frame has run, while the knob and its colour
        // are checked after the slide.
        Assert.Equal(!startOn, sw._isOn);
        Run(s, 0.3f);
        Assert.Equal(startOn ? -30 : 30, sw._knob.AnchoredX, 2);
        Assert.Equal(startOn ? sw._knobColorOff : sw._knobColorOn, sw._knobImage!.Color);
        sw.ToggleEffect();
        Run(s, 0.3f);
        Assert.Equal(start, sw._knob.AnchoredX, 2);
        // The log holds exactly two entries, so a tap that raised an event twice, or raised both,
        // would fail here.
        Assert.Equal(new[] { first, second }, log);
        s.Dispose();
    }

    [Fact]
    public void Captions_cross_fade_in_half_the_slide()
    {
        var (s, sw, _) = Switch(true);
        sw._txtOn!.Color = new Color(1, 1, 1, 1);
        sw._txtOff!.Color = new Color(1, 1, 1, 0);
        sw.ToggleEffect();
        Run(s, 0.1f);
        // The range is wide because this only has to show a fade under way, neither untouched nor
        // finished.
        Assert.InRange(sw._txtOn.Color.A, 0.05f, 0.6f);
        // Tweens take their first step on the frame after they start.
        Run(s, 0.025f + Dt);
        Assert.Equal(0f, sw._txtOn.Color.A, 3);
        Assert.Equal(1f, sw._txtOff.Color.A, 3);
        // The captions are done while the knob is still short of -30, which proves that the fade
        // is shorter than the slide.
        Assert.NotEqual(-30f, sw._knob!.AnchoredX, 1);
        s.Dispose();
    }

    [Fact]
    public void Settings_switches_toggle_through_a_click()
    {
        using var k = new ScreenKit();
        k.Ui.ShowSettings(true);
        var sw = k.Ui._settingObjects!.FindDescendant("MusicSwitch")!.GetComponent<ButtonKnob>()!;
        int offs = 0;
        sw._OffEvent += () => offs++;
        // The music switch is on in a fresh game, so a single click must raise the off event once.
        Assert.True(sw._isOn);
        k.Game.Click(sw.Node.GetComponent<UiButton>()!);
        Assert.False(sw._isOn);
        Assert.Equal(1, offs);
    }

    [Fact]
    public void Pop_in_restarts_from_nothing_each_time_it_is_shown()
    {
        var s = new Scene();
        var n = s.CreateNode("Pop");
        // The node stays inactive while the fields are filled in, so the pop-in that begins with
        // SetActive(true) uses these values.
        n.SetActive(false);
        var t = n.AddComponent<MyTweener>();
        t._duration = 0.4f;
        t._delay = 0.1f;
        t._targetSize = 2f;
        t._ease = Ease.Linear;
        n.SetActive(true);
        Assert.Equal(0f, n.LocalScale);
        Run(s, 0.1f);
        Assert.Equal(0f, n.LocalScale, 2);
        Run(s, 0.2f);
        // At 0.3 s the delay of 0.1 s is over and 0.2 of 0.4 s has run. Linear easing is then
        // halfway, which gives 1 of the target 2.
        Assert.Equal(1f, n.LocalScale, 1);
        // Hiding it in mid-growth and showing it again must drop the scale back to 0 at once, with
        // the delay and the growth starting over.
        n.SetActive(false);
        n.SetActive(true);
        Assert.Equal(0f, n.LocalScale);
        Run(s, 0.6f);
        Assert.Equal(2f, n.LocalScale, 3);
        s.Dispose();
    }

    [Fact]
    public void Menu_character_alternates_jump_and_idle_on_a_fixed_wait()
    {
        var s = new Scene();
        var n = s.CreateNode("Hero");
        var sk = n.AddComponent<SkeletonAnimation>();
        var h = n.AddComponent<SpineHelper>();
        h._skeleton = sk;
        // Both ends of the range are equal, so the wait is the same each time and the sequence
        // below can be predicted.
        h._waitingRange = new Vector2(1, 1);
        var seen = new List<string>();
        string? last = null;
        // Runs 270 frames, or 4.5 s, enough for the two rounds of jump and idle expected below.
        for (int i = 0; i < 60 * 4 + 30; i++)
        {
            s.Step(Dt);
            var cur = sk.State.GetCurrent(0);
            // An entry is added when the name differs from the last one seen, with a star marking
            // a looping animation.
            if (cur != null && (cur.Name != last || cur.Time < Dt * 1.5f)) { if (cur.Name != last) seen.Add(cur.Name + (cur.Loop ? "*" : "")); last = cur.Name; }
        }
        Assert.Equal(new[] { "jump", "idle*", "jump", "idle*" }, seen);
        s.Dispose();
    }

    [Fact]
    public void Replay_restarts_its_one_shot_each_time_it_is_shown()
    {
        var s = new Scene();
        var n = s.CreateNode("Burst");
        n.SetActive(false);
        var sk = n.AddComponent<SkeletonAnimation>();
        // Puts a looping animation on track 1 to show that a replay clears other tracks before it
        // plays its own on track 0.
        sk.State.SetAnimation(1, "other", true);
        var r = n.AddComponent<ReplaySpine>();
        r.AnimationName = "burst";
        n.SetActive(true);
        Assert.Null(sk.State.GetCurrent(1));
        var t = sk.State.GetCurrent(0)!;
        Assert.Equal(("burst", false), (t.Name, t.Loop));
        Run(s, 0.3f);
        n.SetActive(false);
        n.SetActive(true);
        // The animation had advanced for 0.3 s, so a time of 0 means that showing the node started
        // it afresh.
        Assert.Equal(0f, sk.State.GetCurrent(0)!.Time);
        s.Dispose();
    }

    [Fact]
    public void Replay_without_a_skeleton_does_nothing()
    {
        var s = new Scene();
        var n = s.CreateNode("Empty");
        n.SetActive(false);
        // The node has no SkeletonAnimation. There is nothing to assert; the test passes if
        // showing and stepping it throws nothing.
        n.AddComponent<ReplaySpine>().AnimationName = "burst";
        n.SetActive(true);
        Run(s, 0.1f);
        s.Dispose();
    }
}
