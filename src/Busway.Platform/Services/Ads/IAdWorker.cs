namespace Busway.Platform.Services.Ads;

/// <summary>
/// Where an ad network does its own work: its timers and the thread its notices arrive on. The game's runs use
/// <see cref="AdWorkerThread"/>; tests use <see cref="ManualAdWorker"/>, which runs everything on the caller's thread
/// from a manual clock.
/// </summary>
public interface IAdWorker
{
    /// <summary>Runs <paramref name="work"/> on the worker, after everything posted before it.</summary>
    void Post(Action work);

    /// <summary>Posts <paramref name="work"/> after <paramref name="seconds"/> of real time.</summary>
    void Schedule(double seconds, Action work);
}
