using Busway.Platform.Hosting;
using Busway.Platform.Services.Ads;

namespace Busway.Desktop;

/// <summary>
/// Reads the ad networks from the settings file next to the executable and hands them to the game as
/// <see cref="AdNetworkServices"/> in the host's services. A missing file or a bad field is logged by file and field
/// and the game starts all the same; a network without a usable key shows no ads. Keys are never logged.
/// </summary>
internal static class AdNetworkSettingsFile
{
    public const string FileName = "busway.settings.json";

    /// <summary>Registers the networks on <paramref name="host"/>; their worker threads end when it shuts down.</summary>
    public static AdNetworkServices Register(GameHost host, string? directory = null)
    {
        var path = Path.Combine(directory ?? AppContext.BaseDirectory, FileName);
        var settings = Read(host, path);
        var workers = new List<AdWorkerThread>();
        IAdNetworkSdk? Make(AdNetworkSettings? network)
        {
            if (network is null) return null;
            var worker = new AdWorkerThread($"{network.Network} SDK", e => host.Log.Error($"{network.Network}: {e.Message}"));
            workers.Add(worker);
            host.Log.Debug($"Ad network {network.Network}: {(network.SdkKey.Length > 0 ? "key set" : "no key")}, units "
                + string.Join(", ", Enum.GetValues<AdFormat>().Where(f => network.UnitFor(f).Length > 0).Select(f => $"{f} {network.UnitFor(f)}")) + ".");
            return new SimulatedAdNetwork(network, worker, () => host.Device.IsNetworkReachable, Random.Shared.Next());
        }

        var services = new AdNetworkServices { Primary = Make(settings.Primary), Mediation = Make(settings.Mediation) };
        host.ShuttingDown += () => workers.ForEach(w => w.Dispose());
        host.Services.TryRegister(services);
        return services;
    }

    private static AdNetworksSettings Read(GameHost host, string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            host.Log.Info($"{FileName}: not found next to the game ({path}); no ad networks.");
            return new AdNetworksSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"{FileName}: cannot be read ({e.Message}); no ad networks.");
            return new AdNetworksSettings();
        }

        var problems = new List<string>();
        var settings = AdNetworksSettings.Parse(json, FileName, problems);
        foreach (var problem in problems) host.Log.Warning(problem);
        return settings;
    }
}
