/*
 * Each enabling switches the edge collider on for one player touch; without a dash, that touch
 * plays the effect, counts a leaf and bounces the character.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>A leaf: touched without a dash it bounces the character and fills the meter.</summary>
public sealed class Leaf : Component
{
    private GameManager? _gameManager;
    public SkeletonAnimation? _leafAnim;
    private EdgeCollider2D? _box;

    protected internal override void OnFirstFrame() { _gameManager = GameManager._gameManager; }

    protected internal override void OnEnabled()
    {
        _box = GetComponent<EdgeCollider2D>();
        if (_box != null) _box.Enabled = true;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != "Player") return;
        var gm = _gameManager ?? GameManager._gameManager;
        // A null manager or player compares unequal to false, so nothing is collected.
        if (gm?._player?.didDash == false)
        {
            OneShot.Play(_leafAnim);
            gm.CollectLeaf(1);
            gm.JumpPlayerWithLeaf();
        }
        // A dashed touch spends the leaf too, until it is next enabled.
        if (_box != null) _box.Enabled = false;
    }
}
