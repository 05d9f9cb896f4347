using Quillmere.Content;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Hands the sound manager its clips and the music source its tune as soon as each is synthesised, so the first
/// menu frame need not wait for them. Until then the manager's cues have no clip and are dropped quietly: a click
/// heard late would be worse than none. The music starts whenever its tune arrives.
/// </summary>
public sealed class SoundArrival : Component
{
    public SoundLibrary _library;
    public SoundManager _manager;
    public AudioSource _music;

    private bool _effectsGiven, _tuneGiven;

    /// <summary>Gives whatever is made already; the builder calls this so a warm start has its sounds at once.</summary>
    public void Collect()
    {
        if (!_effectsGiven && _library.EffectsReady)
        {
            _library.AssignTo(_manager);
            _effectsGiven = true;
        }
        if (!_tuneGiven && _library.MusicReady)
        {
            _music.Clip = _library.Music;
            _tuneGiven = true;
            // Past its first frame the source would not start by itself any more.
            if (_music.PlayOnFirstFrame && Time.FrameCount > 0) _music.Play();
        }
        if (_effectsGiven && _tuneGiven)
        {
            if (Time.FrameCount > 0) Log.Info($"sounds ready on frame {Time.FrameCount}");
            Enabled = false;
        }
        else if (_library.Made.IsFaulted)
        {
            Log.Error($"the sounds could not be made, playing without them: {_library.Made.Exception!.InnerException?.Message}");
            Enabled = false;
        }
    }

    protected internal override void OnFrame() => Collect();
}
