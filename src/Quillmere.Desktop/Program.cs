using Quillmere.Platform;

namespace Quillmere.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine("quillmere: " + e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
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
        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        using var fileLog = new FileLogSink(Path.Combine(dataDir, GameFiles.Log));
        log.AddSink(fileLog);
        var store = GameFiles.OpenStore(dataDir, log);
        try
        {
            return new DesktopGame(options, log).Run(dataDir, store);
        }
        catch (Exception e)
        {
            log.Error($"the game stopped: {e}");
            return 1;
        }
        finally
        {
            store.Flush();
            (store as IDisposable)?.Dispose();
        }
    }
}
