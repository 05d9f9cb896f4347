using System.Collections;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The finish platform watching a character that landed on it: after a fifth of a second of play, the level is
/// finished as soon as the character comes to rest; a death or a finished level ends the watch, and so does a
/// second gone by with the character no longer standing there. Pausing holds the watch. Written out by hand, step for
/// step as a sequence would run, so a landing allocates nothing: a watch that has ended serves the next landing.
/// </summary>
internal sealed class FinishCheck : IEnumerator
{
    private readonly Platform _platform;
    private readonly Action<Node> _finish;
    private Node _character = null!;
    private RigidBody2D? _body;
    private GameManager? _gm;
    private double _waitEnd, _t0;
    private int _state;

    public FinishCheck(Platform platform, Action<Node> finish)
    {
        _platform = platform;
        _finish = finish;
    }

    /// <summary>Whether the watch still runs; one that ended, or was never started, can be started again.</summary>
    public bool Running { get; private set; }

    public object? Current { get; private set; }

    public FinishCheck Begin(Node character)
    {
        _character = character;
        _state = 0;
        Current = null;
        Running = true;
        return this;
    }

    public bool MoveNext()
    {
        switch (_state)
        {
            case 0:
                _body = _character.GetComponent<RigidBody2D>();
                _gm = GameManager._gameManager;
                if (_gm == null)
                {
                    Current = Wait.Seconds(0.2f);
                    _state = 2;
                    return true;
                }
                _waitEnd = _gm.PlayTime + 0.2f;
                goto case 1;
            case 1:
                // A fifth of a second of play, held while paused.
                if (_gm!.PlayTime + 1e-6 < _waitEnd)
                {
                    Current = null;
                    _state = 1;
                    return true;
                }
                goto case 2;
            case 2:
                _t0 = _gm?.PlayTime ?? _platform.Time.GameTime;
                goto case 3;
            case 3:
                return Watch();
            default:
                return End();
        }
    }

    private bool Watch()
    {
        var gm = _gm;
        // A character frozen by death also reads zero: only a living one can finish.
        if (gm?._isDead == true || gm?._isLevelFinished == true) return End();
        // Paused, the body is held still: that is not coming to rest, and the pause does not run the clock.
        if (gm?._isPaused != true)
        {
            if (_body != null && _body.Velocity == Vector2.Zero)
            {
                gm?.StartLevelFinished();
                _finish(_character);
                return End();
            }
            // A character still standing here is never given up on: it cannot jump off the finish platform.
            bool standing = _character.Parent == _platform.Node;
            if (!standing && (gm?.PlayTime ?? _platform.Time.GameTime) - _t0 >= 1.0 - 1e-6) return End();
        }
        Current = null;
        _state = 3;
        return true;
    }

    private bool End()
    {
        _state = 4;
        Current = null;
        Running = false;
        _character = null!;
        _body = null;
        _gm = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
