using Busway.Platform.Hosting;

namespace Busway.Platform.Services;

/// <summary>
/// Stands in for the analytics and push-messaging SDK: a dependency check that completes later, a collection
/// switch, events with parameters and user properties written to the <see cref="TelemetryDatabase"/>, and
/// messaging notices that nothing sends. Events are written only while collection is enabled; others are
/// counted in <see cref="DroppedEvents"/>. Use from the game thread; notices arrive there in the host's <see cref="FramePhase.Analytics"/> phase.
/// </summary>
public sealed class AnalyticsService
{
    private const int MaxNameLength = 40;
    private const int MaxParameterValueLength = 100;

    private readonly GameHost host;
    private readonly TelemetryDatabase? database;
    private readonly List<(double DueAt, Action<DependencyStatus> Continuation, DependencyStatus Status)> checks = [];
    private EventHandler<string>? tokenReceived;
    private EventHandler<string>? messageReceived;

    /// <param name="host">Whose Analytics phase delivers the dependency check's completion; one service per host, a later one takes the phase over.</param>
    /// <param name="database">Where events go; null keeps nothing (a build without telemetry).</param>
    public AnalyticsService(GameHost host, TelemetryDatabase? database)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        this.database = database;
        // One analytics service per host: a later one takes the phase over.
        host.AnalyticsPhase = DeliverDueChecks;
    }

    /// <summary>The status the next dependency check completes with; <see cref="DependencyStatus.Available"/> by default.</summary>
    public DependencyStatus DependencyCheckResult { get; set; } = DependencyStatus.Available;

    /// <summary>Seconds of real time a dependency check takes; read when a check starts. It never completes in the frame that started it.</summary>
    public double DependencyCheckSeconds { get; set; } = 0.5;

    /// <summary>True while events are collected (set by <see cref="SetAnalyticsCollectionEnabled"/>).</summary>
    public bool IsCollectionEnabled { get; private set; }

    /// <summary>Events written to the sink in this run.</summary>
    public long LoggedEvents { get; private set; }

    /// <summary>Events refused because collection was off.</summary>
    public long DroppedEvents { get; private set; }

    /// <summary>How many handlers listen to the messaging notices (token and message together).</summary>
    public int MessagingSubscriberCount =>
        (tokenReceived?.GetInvocationList().Length ?? 0) + (messageReceived?.GetInvocationList().Length ?? 0);

    /// <summary>Messaging token notice; the stand-in never sends one.</summary>
    public event EventHandler<string>? TokenReceived
    {
        add => tokenReceived += value;
        remove => tokenReceived -= value;
    }

    /// <summary>Messaging message notice; the stand-in never sends one.</summary>
    public event EventHandler<string>? MessageReceived
    {
        add => messageReceived += value;
        remove => messageReceived -= value;
    }

    /// <summary>
    /// Starts the dependency check; <paramref name="continuation"/> runs with its status on the game thread at the
    /// end of the first frame after <see cref="DependencyCheckSeconds"/> of real time have passed.
    /// </summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        // Due strictly after this frame's end, so a caller never sees the answer in the frame it asked.
        var dueAt = host.Time.RealTime + Math.Max(DependencyCheckSeconds, 1e-6);
        checks.Add((dueAt, continuation, DependencyCheckResult));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => IsCollectionEnabled = enabled;

    /// <summary>Logs an event with one text parameter. Throws <see cref="ArgumentException"/> for a name the service refuses.</summary>
    public void LogEvent(string name, string parameterName, string parameterValue) =>
        LogEvent(name, [AnalyticsParameter.Of(parameterName, parameterValue)]);

    /// <summary>
    /// Logs an event with parameters, in order. Names are 1 to 40 letters, digits or underscores starting with a
    /// letter; text values are at most 100 characters. A refused name or value throws <see cref="ArgumentException"/>
    /// and writes nothing.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        CheckName(name, "event name");
        foreach (var p in parameters)
        {
            CheckName(p.Name, "parameter name");
            if (p.Text is { Length: > MaxParameterValueLength })
            {
                throw new ArgumentException($"Analytics: the value of parameter '{p.Name}' is {p.Text.Length} characters long; at most {MaxParameterValueLength} are accepted.");
            }
        }

        if (!IsCollectionEnabled)
        {
            DroppedEvents++;
            return;
        }

        LoggedEvents++;
        database?.AddAnalyticsEvent(name, parameters);
    }

    /// <summary>Sets a user property (latest value kept); ignored while collection is off.</summary>
    public void SetUserProperty(string name, string property)
    {
        CheckName(name, "user property name");
        ArgumentNullException.ThrowIfNull(property);
        if (!IsCollectionEnabled) return;
        database?.AddUserProperty(name, property);
    }

    private static void CheckName(string name, string what)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !char.IsAsciiLetter(name[0])
            || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            throw new ArgumentException($"Analytics: refused {what} '{name}': use 1 to {MaxNameLength} letters, digits or underscores, starting with a letter.");
        }
    }

    private void DeliverDueChecks()
    {
        if (checks.Count == 0) return;
        var now = host.Time.RealTime;
        for (var i = 0; i < checks.Count; i++)
        {
            var (dueAt, continuation, status) = checks[i];
            if (dueAt > now) continue;
            checks.RemoveAt(i--);
            continuation(status);
        }
    }
}
