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

        string dataDir = options.DataDir ?? DataDirectory.Resolve();
        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"quillmere: the data folder {dataDir} cannot be created: {e.Message}");
            return 1;
        }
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
