/*
 * Creates the objects that run a play session and the texts they show: the game manager with its
 * data components, analytics and game-centre helpers, sound and music, and the localization
 * tables. BuildSession stores the game and sound managers in Refs, where later builders such as
 * the tower's pick them up. WireSession then connects what did not exist yet at that point:
 * tutorial, player and camera rigs. Localize fills the term tables and picks the language, and its
 * AddTerms helper also serves the services build.
 */
using System.Numerics;
using Quillmere.Content;
using Quillmere.Platform;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>
    /// Has to run before BuildTower, which copies r.Game into the platforms manager and sets a
    /// field on it, and before BuildServices, which looks up the GameCenterHelper made here.
    /// </summary>
    private static void BuildSession(Refs r)
    {
        var s = r.Scene;
        var session = s.CreateNode("GameManager");
        // Siblings first: the controller takes them from its own object when it is created.
        session.AddComponent<GameData>();
        session.AddComponent<StatManager>();
        var freq = session.AddComponent<FrequencyManager>();
        freq._timeToDisablePureGameplay = 3f;  // a new player's first three minutes of play are never interrupted
        freq._highscorePercentage = 50f;       // halfway to the best earns the revive offer
        // Added last on this node, after the components it looks for. A new sibling that it needs
        // at creation belongs above this line.
        r.Game = session.AddComponent<GameManager>();
        r.Game._gameOverDelay_Noobs = 1.4f;    // newcomers get time to see what went wrong
        r.Game._gameOverDelay_Experts = 0.8f;  // regulars want the restart button quickly

        var services = s.CreateNode("Services");
        services.AddComponent<AnalyticsHelper>();
        services.AddComponent<GameCenterHelper>();

        var sound = s.CreateNode("SoundManager");
        sound.AddComponent<AudioSource>(); // the effects source, taken by the manager when it is created
        r.Sound = sound.AddComponent<SoundManager>();
        r.Sound._pitchInterval = new Vector2(0.9f, 1.1f); // swooshes and impacts vary a little, never sound canned
        r.Sound._stompPitch = 1f;
        // Music has its own node and source, so its loop, volume and mixer group stay separate
        // from the effects source on the SoundManager node.
        var music = s.CreateNode("Music").AddComponent<AudioSource>();
        music.Loop = true;
        music.MixerGroup = AudioMixer.MusicGroup;
        music.Volume = 0.8f;
        music.PlayOnFirstFrame = true;
        r.Sound._musicSource = music;
        // The clips come as they are synthesised: the menu shows without waiting for them.
        var arrival = sound.AddComponent<SoundArrival>();
        // A library passed in the options takes precedence; without one the shared library is
        // used.
        arrival._library = r.Options.Sounds ?? SoundLibrary.Shared;
        arrival._manager = r.Sound;
        arrival._music = music;
        // Called once the library, manager and music source are assigned; keep it after those
        // three lines.
        arrival.Collect();
        // The promotion video's sound source lives with the video player (SceneBuilder.Promotion).
        r.Game._SoundMgr = r.Sound;
    }

    /// <summary>
    /// Runs once the tutorial, the player, both camera rigs and the game manager are in Refs. Both
    /// rigs follow the same player node, and the game manager receives their nodes for the running
    /// view and the level-finish view.
    /// </summary>
    private static void WireSession(Refs r)
    {
        r.Game._tutorialManager = r.Tutorial;
        r.MainRig.Follow = r.Player.Node;
        r.FinishRig.Follow = r.Player.Node;
        r.Game._mainVCam = r.MainRig.Node;
        r.Game._lvlFinishVcam = r.FinishRig.Node;
    }

    /// <summary>
    /// Must precede the builders that read texts while creating labels, because a label made from a
    /// looked-up string keeps the language of that moment.
    /// </summary>
    private static void Localize(Scene scene)
    {
        var loc = Localization.Of(scene);
        AddTerms(loc, Terms);
        foreach (var (term, text) in GermanTerms.Texts) loc.Add("de", term, text);
        foreach (var (term, text) in SpanishTerms.Texts) loc.Add("es", term, text);
        // Comes last because the choice is made from loc.Languages, which should already include
        // German and Spanish from the loops above.
        loc.Language = GameLanguage.Choose(scene.Store, loc.Languages);
    }

    /// <summary>A table of terms in English and French into the scene's localization.</summary>
    private static void AddTerms(Localization loc, (string term, string en, string fr)[] terms)
    {
        // One row becomes two entries under the same key: "Best" is stored as "Best" for en and
        // "Record" for fr.
        foreach (var (term, en, fr) in terms)
        {
            loc.Add("en", term, en);
            loc.Add("fr", term, fr);
        }
    }

    /// <summary>
    /// Rows are term, English, French; German and Spanish live in their own tables, so a new term
    /// needs an entry there too. Keys are not display text: "Bought_Char_Set" shows as "Select" and
    /// "Reset" as "Erase". "LanguageName" holds each language's name for itself, and the line
    /// breaks in "ResetConfirmBody" are part of its layout.
    /// </summary>
    private static readonly (string term, string en, string fr)[] Terms =
    {
        ("Score", "Score", "Score"),
        ("Best", "Best", "Record"),
        ("Level", "Level", "Niveau"),
        ("Gems", "Gems", "Gemmes"),
        ("Bought_Char_Set", "Select", "Choisir"),
        ("Play", "Play", "Jouer"),
        ("Restart", "Restart", "Rejouer"),
        ("NextLevel", "Next level", "Niveau suivant"),
        ("GameOver", "Game over", "Perdu !"),
        ("NewBest", "New best!", "Nouveau record !"),
        ("Paused", "Paused", "Pause"),
        ("Resume", "Resume", "Reprendre"),
        ("TapToJump", "Tap to jump", "Touchez pour sauter"),
        ("TapToDash", "Tap in mid-air to dash down", "Touchez en l'air pour plonger"),
        ("LevelComplete", "Level complete!", "Niveau terminé !"),
        ("Settings", "Settings", "Réglages"),
        ("Credits", "Credits", "Crédits"),
        ("Statistics", "Statistics", "Statistiques"),
        ("Close", "Close", "Fermer"),
        ("Loading", "Loading…", "Chargement…"),
        ("NoobHint", "Tip: dash when you are right above the next pillar!", "Astuce : plongez juste au-dessus du pilier suivant !"),
        ("Continue", "Continue?", "Continuer ?"),
        ("MoreGames", "More games", "Plus de jeux"),
        ("Daily", "Daily", "Défi du jour"),
        ("Language", "Language", "Langue"),
        ("LanguageName", "English", "Français"),
        ("Options", "Accessibility & language", "Accessibilité et langue"),
        ("ReducedMotion", "Reduced motion", "Moins d'animations"),
        ("HighContrast", "High-contrast HUD", "Affichage contrasté"),
        ("TextSize", "Text size", "Taille du texte"),
        ("LanguageLater", "The new language shows on the home screen", "La nouvelle langue s'affichera à l'accueil"),
        ("Back", "Back", "Retour"),
        ("Share", "Share", "Partager"),
        ("NoOtherGames", "No other games to show right now", "Pas d'autres jeux à montrer pour le moment"),
        ("OpenInStore", "Open in store", "Voir dans la boutique"),
        ("Characters", "Characters", "Personnages"),
        ("SharingMessage", "Look how far I hopped in Quillmere!", "Regardez jusqu'où j'ai sauté dans Quillmere !"),
        ("ReplayTutorial", "Replay tutorial", "Revoir le tutoriel"),
        ("ResetProgress", "Reset progress", "Tout réinitialiser"),
        ("ResetConfirmTitle", "Reset progress?", "Tout effacer ?"),
        ("ResetConfirmBody", "Your best score, levels,\nstatistics and chosen character\nwill be erased.",
            "Record, niveaux, statistiques\net personnage choisi\nseront effacés."),
        ("Reset", "Erase", "Effacer"),
        ("Cancel", "Cancel", "Annuler"),
    };
}
