using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Host;

namespace Kavel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"kavel: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.Write(CommandLine.Usage());
            return 0;
        }

        DataFolder.Path = DataFolder.Resolve(options.DataDir);
        Log.FilePath = DataFolder.File("kavel.log");
        SettingsStore.Open();
        GameHost.Edition = options.Edition;
        GameHost.InputScriptPath = options.Input;
        GameHost.RecordPath = options.Record;
        try
        {
            return new GameApp(options).Run();
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"kavel: {e.Message}");
            return 1;
        }
        finally
        {
            if (SettingsStore.IsDirty)
                SettingsStore.Save();
            Log.FilePath = null;
        }
    }
}
