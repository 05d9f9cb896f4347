/*
 * Checks that objects shared between callers do not mix up their users: one wait object serves
 * several sequences, and one cached string serves all who ask for a number. The sequence tests
 * step a Scene by hand and compare the trace a Host leaves. The NumberText tests all read one
 * static cache, so the numbers each touches matter: the test of making ahead needs 6000 to be
 * unmade when it begins.
 */
using System.Collections;
using System.Globalization;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

public class SharedWaitTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Trace = new();

        /// <summary>
        /// The second wait counts from the end of the first: started at frame 0, it traces at
        /// frames 30 and 60.
        /// </summary>
        public IEnumerator Twice(string name)
        {
            yield return Wait.Seconds(0.5f);
            Trace.Add($"{name}@{Scene.Clock.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Trace.Add($"{name}@{Scene.Clock.FrameCount}");
        }

        /// <summary>
        /// Depth 3 is the innermost. Each level waits a frame of its own after the level below has
        /// ended, so unwinding takes several frames.
        /// </summary>
        public IEnumerator Deep(int depth)
        {
            Trace.Add($"in {depth}");
            if (depth < 3) yield return Deep(depth + 1);
            yield return null;
            Trace.Add($"out {depth}");
        }
    }

    [Fact]
    public void Sequences_waiting_the_same_seconds_each_resume_on_their_own_clock()
    {
        var scene = new Scene();
        var h = scene.CreateNode("h").AddComponent<Host>();
        h.StartSequence(h.Twice("a"));         // frame 0: a waits until 0.5 s
        for (int i = 0; i < 12; i++) scene.Step(1 / 60f);
        h.StartSequence(h.Twice("b"));         // frame 12: b waits until 0.7 s on an equal wait
        for (int i = 0; i < 60; i++) scene.Step(1 / 60f);
        Assert.Equal(new[] { "a@30", "b@42", "a@60", "b@72" }, h.Trace);
        // Both sequences wait on this one object, so the time at which a wait ends has to be kept
        // for each sequence and not in the wait.
        Assert.Same(Wait.Seconds(0.5f), Wait.Seconds(0.5f));
    }

    [Fact]
    public void Routines_nested_three_deep_unwind_in_order()
    {
        var scene = new Scene();
        var h = scene.CreateNode("h").AddComponent<Host>();
        var seq = h.StartSequence(h.Deep(1));
        for (int i = 0; i < 5; i++) scene.Step(1 / 60f);
        Assert.Equal(new[] { "in 1", "in 2", "in 3", "out 3", "out 2", "out 1" }, h.Trace);
        Assert.False(seq.IsRunning);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(4321)]
    [InlineData(NumberText.CachedBelow - 1)]
    [InlineData(NumberText.CachedBelow)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Number_text_reads_as_the_number_and_small_ones_are_made_once(int value)
    {
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), NumberText.Of(value));
        // Only numbers in the cached range promise the same string object; outside it just the
        // text is checked.
        if (value is >= 0 and < NumberText.CachedBelow) Assert.Same(NumberText.Of(value), NumberText.Of(value));
    }

    [Fact]
    public void Number_text_of_a_count_going_up_is_made_ahead_on_a_worker()
    {
        Assert.False(NumberText.IsMade(6000)); // no other test counts this far
        NumberText.Of(5999); // asks for the next thousand
        Poll.Until(() => NumberText.IsMade(6000), TimeSpan.FromSeconds(10), () => "the thousand after 5999 was not made ahead");
        // Counts this thread's allocations alone, so the worker's do not disturb it. Zero bytes
        // over the loop means that all thousand strings were there already.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int v = 6000; v < 7000; v++) NumberText.Of(v);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("6543", NumberText.Of(6543));
    }

    [Fact]
    public void Number_text_asked_from_many_threads_at_once_is_one_string_per_number()
    {
        const int Below = 5000; // the thousands past it are the test above's
        // Holds the first string any thread got for each number.
        var seen = new string[Below];
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < Below; i++)
            {
                // 7919 and 5000 have no common factor, so each t visits every number once. The
                // term with t gives each its own starting point, such as 1237 for t = 1, so the
                // threads ask for numbers in different orders.
                int v = (i * 7919 + t * 1237) % Below;
                var text = NumberText.Of(v);
                Assert.Equal(v.ToString(CultureInfo.InvariantCulture), text);
                // Stores the text only if the slot is empty and returns what was there before:
                // null for the first to arrive, otherwise the string that this one must be
                // identical to.
                var first = Interlocked.CompareExchange(ref seen[v], text, null);
                if (first != null) Assert.Same(first, text);
            }
        });
    }
}
