namespace Quillmere.Balance;

/// <summary>How one attempt at one level ended.</summary>
public enum TrialEnd { Finished, Gap, Rock, Fall, TimedOut }

/// <summary>One autopilot attempt at one level with one seed, from pressing play to its end.</summary>
public sealed record TrialResult(int Level, int Seed, TrialEnd End, int Score, float Seconds, int Pillars,
    int Gems, int Eggs, int Rocks, int Leaves)
{
    public int Items => Gems + Eggs + Rocks + Leaves;
}
