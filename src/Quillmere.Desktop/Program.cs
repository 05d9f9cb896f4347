using System.Runtime.InteropServices;
using Quillmere.Platform;

namespace Quillmere.Desktop;

public static class Program
{
    /// <summary>Exit code when another copy of the game already runs with the same data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    public static int Main(string[] args)
    {
        ComposeTable.SkipLoading();
        NativeHeap.Configure();
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine("quillmere: " + e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.TraceStart) StartTrace.Enable();
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        string dataDir;
        try { dataDir = DataFolder.Resolve(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"quillmere: no usable data folder: {e.Message}");
            return 1;
        }
        // Taken before anything in the folder is touched: the log, the store and its leftovers belong to the holder.
        using var folderLock = DataFolderLock.Take(dataDir);
        if (folderLock.HeldElsewhere)
        {
            Console.Error.WriteLine($"quillmere: the game is already running with the data folder {dataDir}. " +
                                    "Switch to its window, or start this copy with another --data-dir.");
            // Started from a menu there is no terminal to read: say it in a window too, unless a scripted run.
            if (!options.Smoke) AlreadyRunningNotice.Show(dataDir);
            return AlreadyRunningExitCode;
        }

        StartupProfile.Begin(dataDir);
        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        using var fileLog = new FileLogSink(Path.Combine(dataDir, GameFiles.Log));
        log.AddSink(fileLog);
        if (!folderLock.IsHeld)
            log.Error($"the data folder {dataDir} cannot be locked ({folderLock.Problem}); a second copy of the game on it would go unnoticed");
        // Opened on a worker while the window opens; the scene build waits for it.
        var store = Task.Run(() => { var opened = GameFiles.OpenStore(dataDir, log); StartTrace.Note("store opened"); return opened; });
        var game = new DesktopGame(options, log);
        // A polite kill (logout, shutdown, Ctrl+C in a terminal) ends the frame loop like the close button does, so
        // the store is saved on the way out. A second one, while that exit hangs, ends the process at once.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => c.Cancel = game.RequestQuit("SIGTERM"));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = game.RequestQuit("SIGINT"));
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => c.Cancel = game.RequestQuit("SIGHUP"));
        try
        {
            return game.Run(dataDir, store);
        }
        catch (Exception e)
        {
            log.Error($"the game stopped: {e}");
            return 1;
        }
        finally
        {
            // Waits for the last save.
            try { (store.GetAwaiter().GetResult() as IDisposable)?.Dispose(); }
            catch (Exception e) { log.Error($"the store could not be opened: {e}"); }
        }
    }
}
