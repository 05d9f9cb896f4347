/*
 * A touch by the player plays the pillar's burst, adds one gem through the game manager and hides
 * this node.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>A gem: collected by any touch of the character.</summary>
public sealed class Gem : Component
{
    private GameManager? _gameManager;
    public SkeletonAnimation? _gemCollected;

    protected internal override void OnFirstFrame() { _gameManager = GameManager._gameManager; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != "Player") return;
        // Wearing art fills _gemCollected; without it Play would get null and show nothing.
        Platform.DressUnder(Node);
        OneShot.Play(_gemCollected);
        (_gameManager ?? GameManager._gameManager)?.CollectGem(1);
        Node.SetActive(false);
    }
}
