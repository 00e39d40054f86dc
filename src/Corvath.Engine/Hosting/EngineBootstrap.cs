using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Services;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Hosting;

/// <summary>Who the application is, for the services and the data folder.</summary>
public sealed record AppIdentity(string Identifier, string DisplayName, string Version = "1.0");

/// <summary>
/// Makes an engine the way the executable runs it: the data folder resolved and created, the log going to the
/// console and to a rotating file in <c>logs/</c>, preferences in <c>prefs.json</c>, the application services and
/// the run options registered as services. A data folder that cannot be created leaves preferences in memory.
/// Headless runs never launch a browser: addresses are only logged.
/// </summary>
public static class EngineBootstrap
{
    public static EngineContext Create(RunOptions options, AppIdentity identity, bool console = true)
    {
        var log = new EngineLog();
        if (console) log.AddSink(new ConsoleLogSink());
        string dataFolder = DataPaths.Resolve(options.DataDir);
        bool haveFolder = DataPaths.TryCreate(dataFolder, log);
        FileLogSink? fileLog = null;
        if (haveFolder)
        {
            try
            {
                fileLog = new FileLogSink(Path.Combine(dataFolder, "logs"));
                log.AddSink(fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"Log file in '{dataFolder}' could not be opened ({e.Message}); logging to the console only.");
            }
        }
        IPreferenceStorage storage = haveFolder ? new FilePreferenceStorage(dataFolder, log) : new MemoryPreferenceStorage();
        var engine = new EngineContext(new EngineOptions { Log = log, PreferenceStorage = storage, RandomSeed = options.Seed ?? new EngineOptions().RandomSeed });
        engine.SetService(options);
        if (fileLog is not null) engine.SetService(fileLog);
        engine.SetService(new AppServices(engine, new AppSettings
        {
            Identifier = identity.Identifier,
            DisplayName = identity.DisplayName,
            Version = identity.Version,
            DataFolder = dataFolder,
            UrlOpener = options.Headless ? null : new DesktopUrlOpener(),
        }));
        log.Info($"{identity.DisplayName} {identity.Version}: data folder {LogText.Quote(dataFolder)}{(haveFolder ? "" : " (unavailable)")}.");
        return engine;
    }
}
