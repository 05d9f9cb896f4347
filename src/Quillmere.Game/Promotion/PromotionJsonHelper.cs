using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Loads the catalogue of promoted games from its address, or from the copy kept on the device when that fails, has
/// every game's video and image cached, saves the catalogue with local paths and hands over to the panel.
/// </summary>
public sealed class PromotionJsonHelper : Component
{
    public static PromotionJsonHelper? _promoJson { get => ClassWide<PromotionJsonHelper>.Value; set => ClassWide<PromotionJsonHelper>.Value = value; }

    public const string LocalCopyKey = "localcps";
    public const string LocalCopyFile = "localcps.json";

    public string _JsonURL = "";
    public string _JsonTextContent = "";
    public PromotedGamesList _promotedGamesList = new();
    private PromotionDownloader? _downloader;
    private PromotionUiHelper? _promoUI;

    protected internal override void OnEnabled() { _promoJson ??= this; }

    protected internal override void OnFirstFrame()
    {
        _downloader = PromotionDownloader._downloader;
        _promoUI = PromotionUiHelper._promoUI;
        StartSequence(GetJsonFromURL());
    }

    /// <summary>Runs the whole chain again from the address; a chain still running is dropped first.</summary>
    public void Restart()
    {
        StopAllSequences();
        StartSequence(GetJsonFromURL());
    }

    public IEnumerator GetJsonFromURL()
    {
        var req = Web.Of(Scene).GetText(_JsonURL, WebLimits.Catalogue);
        yield return req;
        if (req.Error != null)
        {
            Log.Info("WWW Error: " + req.Error);
            StartSequence(GetJsonFromFile());
            yield break;
        }
        _JsonTextContent = req.Text;
        // A document that is not the format counts as a failed request.
        if (!ParseJson(out var why))
        {
            Log.Info("WWW Error: " + why);
            StartSequence(GetJsonFromFile());
            yield break;
        }
        StartSequence(StartDownload());
    }

    private IEnumerator GetJsonFromFile()
    {
        string path = Scene.Store.GetString(LocalCopyKey);
        // Only a copy inside the media folder is ever read, whatever the store says.
        bool inside = IsInMediaFolder(path);
        if (!inside && path.Length > 0) Log.Error($"Ignored the stored catalogue path outside the media folder: {path}");
        var exists = Task.Run(() => inside && File.Exists(path));
        yield return Wait.For(exists);
        if (!exists.Result)
        {
            Log.Error("local File doesn't eixsts!");
            _promoUI?.RaiseLoadingFailed();
            yield break;
        }
        string address = new Uri(path).AbsoluteUri;
        var req = Web.Of(Scene).GetText(address, WebLimits.Catalogue);
        yield return req;
        if (req.Error == null) _JsonTextContent = req.Text;
        if (req.Error != null || !ParseJson(out _))
        {
            Log.Error("something is wrong with the local file: " + address);
            yield break;
        }
        StartSequence(StartDownload());
    }

    private bool IsInMediaFolder(string path)
    {
        string media = _downloader?._dataPath ?? "";
        if (path.Length == 0 || media.Length == 0) return false;
        try { return Path.GetFullPath(path).StartsWith(Path.GetFullPath(media), StringComparison.Ordinal) && Path.GetFileName(path) == LocalCopyFile; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>Reads <see cref="_JsonTextContent"/> into <see cref="_promotedGamesList"/>; a document that is not the
    /// format leaves the list as it was and says why.</summary>
    public bool ParseJson(out string? error)
    {
        if (!ParseText(_JsonTextContent, out var list, out error)) return false;
        _promotedGamesList = list!;
        return true;
    }

    public void ParseJson() => ParseJson(out _);

    private bool ParseText(string text, out PromotedGamesList? list, out string? error)
    {
        var skipped = new List<string>();
        list = CatalogueFormat.Parse(text, skipped, out error);
        foreach (var name in skipped) Log.Info($"Skipped promoted game \"{Shorten(name)}\": its name cannot name a file");
        return list != null;
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "…";

    /// <summary>Writes the catalogue in the document format to <paramref name="path"/>, replacing the file.</summary>
    public Task ParseToJsonInFile(string path)
    {
        string text = CatalogueFormat.Write(_promotedGamesList);
        // The media folder is made on a worker of its own, and an empty catalogue has nothing to download first:
        // the write makes the folder if it is not there yet.
        return Task.Run(() => AtomicFile.WriteNow(path, System.Text.Encoding.UTF8.GetBytes(text)));
    }

    public IEnumerator StartDownload()
    {
        string D = _downloader?._dataPath ?? "";
        var games = _promotedGamesList.PromotedGames;
        foreach (var G in games.ToArray())
        {
            string video = D + G._Name + ".mp4", image = D + G._Name + ".png";
            var have = Task.Run(() => (File.Exists(video), File.Exists(image)));
            yield return Wait.For(have);
            var (haveVideo, haveImage) = have.IsCompletedSuccessfully ? have.Result : (false, false);

            if (G._ForceUpdate || !haveVideo)
            {
                Debug(" Downloading ", G._Name, " Video... ");
                if (_downloader != null) yield return _downloader.Download(G._promoVideoURL, G._Name + ".mp4");
                Log.Info("Downloaded:" + G._promoVideoURL + ".mp4");
                Debug("<b>Done!!</b>\n");
            }
            else
            {
                Debug(" file ", G._Name, ".mp4 Exists\n");
                Log.Info(" Exists:" + G._promoVideoURL + ".mp4");
            }
            G._promoVideoURL = video;

            if (G._ForceUpdate || !haveImage)
            {
                Debug(" Downloading ", G._Name, "Image... ");
                if (_downloader != null) yield return _downloader.Download(G._PromoImageURL, G._Name + ".png");
                Log.Info(G._PromoImageURL + ".png Downloaded!");
                Debug(" <b>Done!!</b>\n");
            }
            else
            {
                Debug(" file ", G._Name, ".png Exists\n");
                Log.Info("Exists:" + G._PromoImageURL + ".png");
            }
            G._PromoImageURL = image;
        }

        string local = D + LocalCopyFile;
        if (D.Length > 0)
        {
            var write = ParseToJsonInFile(local);
            yield return Wait.For(write);
            if (write.IsFaulted) Log.Error("Promotion: the local catalogue could not be written: " + write.Exception!.InnerException!.Message);
            else
            {
                Log.Info("Local json created! @" + local);
                Scene.Store.SetString(LocalCopyKey, local);
            }
        }
        _promoUI?.StartCheckJsonState();
    }

    private void Debug(params string[] parts)
    {
        var label = _promoUI?._debugTxt;
        if (label == null) return;
        label.Text += string.Concat(parts);
    }
}
