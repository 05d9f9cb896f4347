namespace Quillmere.Platform;

/// <summary>
/// Plays asked of a sound output before its device is open, kept until it opens: their gain, pitch and stop
/// still apply while they wait. When the device opens, loops start whatever the wait; a one-shot starts only if it
/// was asked for recently enough to still belong with what is on screen.
/// </summary>
public sealed class WaitingPlays
{
    public readonly record struct Play(int Voice, AudioClip Clip, float Gain, float Pitch, bool Loop);

    private readonly List<(Play Play, long AskedAtMs)> _plays = new();

    public int Count => _plays.Count;

    public void Add(Play play, long nowMs) => _plays.Add((play, nowMs));

    public bool Contains(int voice) => IndexOf(voice) >= 0;

    /// <summary>False when the voice is not waiting.</summary>
    public bool SetGain(int voice, float gain)
    {
        int at = IndexOf(voice);
        if (at < 0) return false;
        _plays[at] = (_plays[at].Play with { Gain = gain }, _plays[at].AskedAtMs);
        return true;
    }

    public bool SetPitch(int voice, float pitch)
    {
        int at = IndexOf(voice);
        if (at < 0) return false;
        _plays[at] = (_plays[at].Play with { Pitch = pitch }, _plays[at].AskedAtMs);
        return true;
    }

    /// <summary>The voice will not start; false when it was not waiting.</summary>
    public bool Stop(int voice)
    {
        int at = IndexOf(voice);
        if (at < 0) return false;
        _plays.RemoveAt(at);
        return true;
    }

    /// <summary>Hands over, in the order asked, what is to start now the device is open: every loop, and the
    /// one-shots asked for at most <paramref name="lateMs"/> ago. Nothing waits after.</summary>
    public void Drain(long nowMs, long lateMs, List<Play> into)
    {
        foreach (var (play, asked) in _plays)
            if (play.Loop || nowMs - asked <= lateMs) into.Add(play);
        _plays.Clear();
    }


    private int IndexOf(int voice)
    {
        for (int i = 0; i < _plays.Count; i++)
            if (_plays[i].Play.Voice == voice) return i;
        return -1;
    }
}
