using Quillmere.Content;
using Quillmere.Platform;
using static Quillmere.Game.UiFactory;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>The media folder's name inside the data folder.</summary>
    private const string PromotionFolder = "promotion";
    /// <summary>This game's own name in the maker's catalogue, so the panel does not advertise the game being played.</summary>
    private const string ThisGameId = "Quillmere";
    private const float MediaWidth = 400, MediaHeight = 225, MediaRadius = 20;

    /// <summary>The panel's content inside the cross-promotion screen: picture and video slot, empty state, message,
    /// store button and, in development runs, the diagnostic listing.</summary>
    private static void PromotionPanel(Refs r, Node screen, Node panel, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        // The game's picture lies under its video; without a decoder the picture stands alone.
        var media = Panel(s, panel, "Media", Top, V(0, -200), V(MediaWidth, MediaHeight), new Color(0, 0, 0, 0.35f), MediaRadius);
        var mediaButton = media.Node.AddComponent<UiButton>().OnClick(ui.CrossPromo_ClickPromotedGamee);
        var content = Group(s, media.Node, "Game");
        var picture = Icon(s, content, "Picture", "promo_placeholder", Centre, V(0, 0), V(MediaWidth, MediaHeight));
        picture.Sprite = null;

        var videoNode = s.CreateNode("Video", media.Node);
        Rect(videoNode, Centre, V(0, 0), V(MediaWidth, MediaHeight));
        var surface = videoNode.AddComponent<RawImage>();
        // The player sits beside its surface: hiding the surface while a clip prepares must not stop the player.
        var playerNode = s.CreateNode("VideoPlayer", media.Node);
        // The video's sound: silent until the panel's audio switch turns it up (SoundManager.SetCrossPromoAudio).
        var sound = playerNode.AddComponent<AudioSource>();
        sound.MixerGroup = AudioMixer.MusicGroup;
        sound.Volume = 0f;
        r.Sound._crossPromoSource = sound;
        var player = playerNode.AddComponent<VideoPlayer>();
        player.TargetImage = surface;
        player.CornerRadius = MediaRadius / MediaHeight; // the same rounded frame as the slot
        videoNode.SetActive(false);

        var empty = Group(s, media.Node, "Empty");
        Icon(s, empty, "Icon", "promo_empty", Centre, V(0, 22), V(150, 100));
        Label(s, empty, "Text", T("NoOtherGames"), Centre, V(0, -80), V(400, 70), 24, bold: false).Wrap = true;

        var message = Label(s, panel, "Message", "", Top, V(0, -365), V(400, 100), 26, bold: false);
        message.Wrap = true;
        var store = Button(s, panel, "StoreButton", T("OpenInStore"), Bottom, V(0, 150), V(400, 80), Mint,
            ui.CrossPromo_ClickPromotedGamee, "icon_store", 26);

        TextLabel? debug = null;
        if (r.Options.Dev)
        {
            // Below the panel; the newest game is listed on top and the oldest lines are cut off.
            debug = Label(s, screen, "PromotionDebug", "", Bottom, V(0, 80), V(520, 150), 11, bold: false, align: TextAlign.Left);
            debug.Shadow = false;
            debug.Clip = true;
        }

        var host = s.CreateNode("PromotionPanel");
        var promo = host.AddComponent<PromotionUiHelper>();
        promo._thisGameID = ThisGameId;
        promo._videoPlayer = player;
        promo._videoImage = surface;
        promo._promoImage = picture;
        promo._txtMessage = message;
        promo._debugTxt = debug;
        promo._loadingSprite = ArtLibrary.Shared.Get("promo_loading");
        promo._placeholderSprite = ArtLibrary.Shared.Get("promo_placeholder");
        promo._emptyState = empty;
        promo._gameContent = content;
        promo._storeButton = store.Node;
        promo._mediaButton = mediaButton;
        r.Promo = promo;
    }

    /// <summary>The catalogue loader, the media cache and the connectivity check, and the panel's event bindings.</summary>
    private static void BuildPromotion(Refs r)
    {
        var s = r.Scene;
        var node = s.CreateNode("Promotion");
        var downloader = node.AddComponent<PromotionDownloader>();
        downloader._downloadDirectory = PromotionFolder;
        downloader._persistentDataPath = r.Options.DataDir;
        var catalogue = node.AddComponent<PromotionJsonHelper>();
        catalogue._JsonURL = r.Options.CatalogueUrl;

        var utility = s.CreateNode("Connectivity").AddComponent<UtilityHelper>();
        utility._websiteToCheckWith = r.Options.ConnectivityUrl;

        var promo = r.Promo;
        var game = r.Game;
        promo.OnLoadingComplete += utility.CrossPromoIsReady;
        promo.OnPromotionClicked += utility.PromoClicked;
        promo.OnLoadingFailed += () => game.CrossPromoState(false);
    }
}
