using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The level-complete tally: each row (score, gems, best) appears in turn and counts up to its value, and only then,
/// after a short pause, does the next-level button come in, so the payoff is read before it is tapped away.
/// </summary>
public sealed class LevelTally : Component
{
    public GameManager? _gameManager;
    public Node[] _rows = Array.Empty<Node>();
    public TextLabel?[] _values = Array.Empty<TextLabel?>();
    public Node? _nextButton;
    /// <summary>Seconds before the first row, between rows, of each count, and from the last count to the button.</summary>
    public float _startDelay = 0.3f, _rowDelay = 0.15f, _countTime = 0.45f, _buttonDelay = 0.4f;

    /// <summary>The tally and the button have all come in.</summary>
    public bool IsDone { get; private set; }

    protected internal override void OnEnabled()
    {
        IsDone = false;
        foreach (var r in _rows) r.SetActive(false);
        _nextButton?.SetActive(false);
        StartSequence(Run());
    }

    protected internal override void OnDisabled() => StopAllSequences();

    /// <summary>The values the rows count up to: this run's score, the gems owned, the best score.</summary>
    public int[] Targets()
    {
        var gm = _gameManager ?? GameManager._gameManager;
        return gm == null ? new int[3] : new[] { gm._score, gm._gem, Math.Max(gm._bestScore, gm._score) };
    }

    private IEnumerator Run()
    {
        var targets = Targets();
        yield return Wait.Seconds(_startDelay);
        for (int i = 0; i < _rows.Length; i++)
        {
            _rows[i].SetActive(true);
            var label = i < _values.Length ? _values[i] : null;
            int target = i < targets.Length ? targets[i] : 0;
            for (float t = 0; t < _countTime; t += Time.DeltaTime)
            {
                if (label != null) label.Text = ((int)MathF.Round(target * t / _countTime)).ToString();
                yield return null;
            }
            if (label != null) label.Text = target.ToString();
            yield return Wait.Seconds(_rowDelay);
        }
        yield return Wait.Seconds(_buttonDelay);
        _nextButton?.SetActive(true);
        IsDone = true;
    }
}
