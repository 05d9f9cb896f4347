namespace Quillmere.Platform;

/// <summary>
/// A look-ahead peak limiter for interleaved frames. The signal is delayed by the look-ahead; the gain each frame
/// needs to stay under the ceiling is held over that many frames and then averaged over as many again, so the gain
/// is already down, on a smooth ramp, when the peak comes out of the delay. It recovers on an exponential release.
/// All channels share one gain, so the stereo image does not wander. Allocates only when built.
/// </summary>
public sealed class PeakLimiter
{
    private readonly int _channels;
    private readonly int _look;
    private readonly float _ceiling;
    private readonly float _release;
    // The delayed frames, a ring of look-ahead length.
    private readonly float[] _delay;
    // Needed gains of the frames in view, with a monotonic queue for their running minimum.
    private readonly float[] _need;
    private readonly int[] _minQueue;
    private int _qHead, _qCount;
    // The held minima of the last look-ahead frames, for the running average.
    private readonly float[] _held;
    private double _heldSum;
    private long _frame;
    private float _gain = 1f;

    public PeakLimiter(int sampleRate, int channels, float ceilingDb = -1f, float lookAheadMs = 2f, float releaseMs = 80f)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        _channels = channels;
        _look = Math.Max(1, (int)(sampleRate * lookAheadMs / 1000f));
        _ceiling = MathF.Pow(10f, ceilingDb / 20f);
        _release = 1f - MathF.Exp(-1f / (sampleRate * releaseMs / 1000f));
        _delay = new float[_look * channels];
        // The hold looks one frame further back than the delay, so the average that ends at a peak covers it.
        _need = new float[_look + 1];
        _minQueue = new int[_look + 1];
        _held = new float[_look];
        Array.Fill(_held, 1f);
        _heldSum = _look;
    }

    /// <summary>Frames by which the output lags the input.</summary>
    public int Latency => _look;

    public float Ceiling => _ceiling;

    /// <summary>The gain applied to the frame that came out last.</summary>
    public float CurrentGain => _gain;

    /// <summary>Limits the frames in place: what comes out is what went in <see cref="Latency"/> frames earlier.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / _channels;
        for (int f = 0; f < frames; f++)
        {
            int at = f * _channels;
            float peak = 0;
            for (int c = 0; c < _channels; c++) peak = MathF.Max(peak, MathF.Abs(interleaved[at + c]));
            float need = peak > _ceiling ? _ceiling / peak : 1f;

            // Running minimum of the needed gain over the last look-ahead + 1 frames.
            int n = _look + 1, hs = (int)(_frame % n);
            if (_qCount > 0 && _minQueue[_qHead] == hs) { _qHead = (_qHead + 1) % n; _qCount--; }
            while (_qCount > 0 && _need[_minQueue[(_qHead + _qCount - 1) % n]] >= need) _qCount--;
            _need[hs] = need;
            _minQueue[(_qHead + _qCount) % n] = hs;
            _qCount++;
            float held = _need[_minQueue[_qHead]];
            int slot = (int)(_frame % _look);

            // Averaged over the look-ahead: a ramp down that ends at the peak, never above what the peak needs.
            _heldSum += held - _held[slot];
            _held[slot] = held;
            if (slot == 0)
            {
                // Re-add exactly now and then, so rounding cannot pile up over hours of play.
                double sum = 0;
                foreach (var h in _held) sum += h;
                _heldSum = sum;
            }
            float target = (float)(_heldSum / _look);
            target = MathF.Min(target, 1f);
            if (target < _gain) _gain = target;
            else _gain += (target - _gain) * _release;

            // Out goes the frame from a look-ahead ago, in comes this one.
            int d = slot * _channels;
            for (int c = 0; c < _channels; c++)
            {
                float delayed = _delay[d + c];
                _delay[d + c] = interleaved[at + c];
                // The clamp only ever catches rounding: the gain is already low enough.
                interleaved[at + c] = Math.Clamp(delayed * _gain, -_ceiling, _ceiling);
            }
            _frame++;
        }
    }
}
