/*
 * Enabling the rock shows one look picked at random and switches its box collider on; a player's
 * touch ends in a break or a kill and switches that collider off until the next enabling.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>A rock: a dash breaks it, any other touch kills the character.</summary>
public sealed class Rock : Component
{
    private GameManager? _gameManager;
    public Node[] _graphicsObj = Array.Empty<Node>();
    public SkeletonAnimation? _rockCollected;
    public int _rockIndex;
    private BoxCollider2D? _box;

    protected internal override void OnFirstFrame() { _gameManager = GameManager._gameManager; }

    protected internal override void OnEnabled()
    {
        // A kill leaves the last look showing, so all are hidden before another is picked.
        foreach (var g in _graphicsObj) g.SetActive(false);
        _rockCollected?.Node.SetActive(false);
        if (_graphicsObj.Length > 0)
        {
            _rockIndex = Random.Range(0, _graphicsObj.Length);
            _graphicsObj[_rockIndex].SetActive(true);
        }
        _box = GetComponent<BoxCollider2D>();
        if (_box != null) _box.Enabled = true;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != "Player") return;
        Platform.DressUnder(Node);
        var gm = _gameManager ?? GameManager._gameManager;
        // A missing manager or player compares as not dashing and takes the kill branch.
        if (gm?._player?.didDash == true)
        {
            OneShot.Play(_rockCollected);
            // With no looks the index stays 0, and 0 < 0 skips this.
            if (_rockIndex < _graphicsObj.Length) _graphicsObj[_rockIndex].SetActive(false);
            gm.CollectRock(1);
        }
        else
        {
            gm?.KillPlayerWithRock();
        }
        if (_box != null) _box.Enabled = false;
    }
}
