using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Keeps the media folder under the data folder and downloads one file at a time into it.</summary>
public sealed class PromotionDownloader : Component
{
    public static PromotionDownloader? _downloader { get => ClassWide<PromotionDownloader>.Value; set => ClassWide<PromotionDownloader>.Value = value; }

    /// <summary>Name of the media folder inside the data folder.</summary>
    public string _downloadDirectory = "";
    /// <summary>Full path of the media folder and a trailing "/"; set on the first frame.</summary>
    public string _dataPath = "";
    /// <summary>The persistent data folder of the game (scene value).</summary>
    public string _persistentDataPath = "";

    protected internal override void OnEnabled() { _downloader ??= this; }

    /// <summary>Makes the media folder and says whether it was there already; runs on a worker.</summary>
    internal Func<string, bool> _makeFolder = static path =>
    {
        if (Directory.Exists(path)) return true;
        Directory.CreateDirectory(path);
        return false;
    };
    private Task<bool>? _preparing;

    protected internal override void OnFirstFrame() => CreateDownloadDirectory();

    // A scene that ends right after its first frame must not leave the folder being made behind it: made later, it
    // would bring back a data folder that was just deleted, or keep one from being deleted.
    protected internal override void OnDestroyed()
    {
        try { _preparing?.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { } // logged by the sequence, if it was still running
    }

    public void CreateDownloadDirectory()
    {
        if (string.IsNullOrEmpty(_persistentDataPath)) { Log.Error("Promotion: no data folder, media are not kept"); return; }
        string path = string.IsNullOrEmpty(_downloadDirectory) ? _persistentDataPath : _persistentDataPath + "/" + _downloadDirectory;
        _dataPath = path + "/";
        Web.Of(Scene).AllowFolder(path);
        StartSequence(PrepareFolder(path));
    }

    // The folder is made off the main thread; downloads create it again if they come first.
    private IEnumerator PrepareFolder(string path)
    {
        var make = _makeFolder;
        var work = _preparing = Task.Run(() => make(path));
        yield return Wait.For(work);
        if (work.IsFaulted) Log.Error("Promotion: the media folder could not be made: " + work.Exception!.InnerException!.Message);
        else if (work.Result) Log.Info("Folder exists @" + path);
        else Log.Info("Folder created @" + path);
    }

    /// <summary>Downloads <paramref name="fileURL"/> into the media folder as <paramref name="filename"/>; an earlier
    /// copy is replaced only by a complete new one.</summary>
    public IEnumerator Download(string fileURL, string filename)
    {
        string path = _dataPath + filename;
        if (string.IsNullOrEmpty(_dataPath) || !CatalogueFormat.IsSafeName(filename))
        {
            Log.Info($"Not downloading into \"{filename}\": no media folder or not a safe file name");
            yield break;
        }
        var limits = filename.EndsWith(".mp4", StringComparison.Ordinal) ? WebLimits.Video : WebLimits.Image;
        var req = Web.Of(Scene).Download(fileURL, path, limits);
        yield return req;
        if (req.Error != null) Log.Info(req.Error);
        else Log.Info("100%" + path);
    }
}
