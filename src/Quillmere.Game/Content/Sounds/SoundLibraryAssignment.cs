/*
 * Copies the library's finished effect clips into the sound manager's fields. Each library
 * property reads a task's Result, so a call made before the effects are ready blocks until they
 * are, and a failed synthesis throws here. The music is not touched, so this can run while the
 * tune is still rendering.
 */
using Quillmere.Game;

namespace Quillmere.Content;

public static class SoundLibraryAssignment
{
    /// <summary>Gives the sound manager every clip of the library. The jump squish has no sound of its own.</summary>
    public static void AssignTo(this SoundLibrary lib, SoundManager m)
    {
        // List positions carry meaning: index i is the clip made for skin or variant i, an order
        // Task.WhenAll preserves.
        m._jumpSounds = lib.JumpSounds.ToList();
        m._stompSounds = lib.StompSounds.ToList();
        m._groundSounds = lib.GroundSounds.ToList();
        m._eggCrackSounds = lib.EggCrackSounds.ToList();
        m._stompClick = lib.StompClick;
        m._jumpSwoosh = lib.JumpSwoosh;
        m._dashSwoosh = lib.DashSwoosh;
        m._dashImpact = lib.DashImpact;
        m._eggGooSound = lib.EggGoo;
        m._gemCollectSound = lib.GemCollect;
        m._leafBounceSound = lib.LeafBounce;
        m._powerMoveSound = lib.PowerMove;
        m._rockBreakingSound = lib.RockBreaking;
        m._angelSound = lib.Angel;
        m._butterfliesSound = lib.Butterflies;
        m._flowersSound = lib.Flowers;
        m._parachuteSound = lib.Parachute;
        // This is the death crash; the rock smashed by a dive is RockBreaking above.
        m._rockSound = lib.RockDeath;
        m._randomSound = lib.RandomDeath;
        m._uiHighScore = lib.UiHighScore;
        m._uiRevive = lib.UiRevive;
        m._uiNewBest = lib.UiNewBest;
        m._uiBtnBack = lib.UiBack;
        m._uiBtnSelect = lib.UiSelect;
        m._uiBtnCredits = lib.UiCredits;
        m._uiBtnHome = lib.UiHome;
        m._uiBtnPlay = lib.UiPlay;
        m._uiBtnRate = lib.UiRate;
        m._uiBtnSetMusic = lib.UiSetMusic;
        m._uiBtnSetSound = lib.UiSetSound;
        m._uiSwipeLeft = lib.UiSwipeLeft;
        m._uiSwipeRight = lib.UiSwipeRight;
        m._finishLine = lib.FinishLine;
        m._fireWorks = lib.Fireworks;
    }
}
