/*
 * Lets tests assert on the order of lifecycle callbacks: probes handed the same Journal list
 * interleave their entries in call order, and Who names the source of each entry.
 */
using Busway.Platform.Scene;

namespace Busway.Platform.Tests;

/// <summary>A behaviour that writes every lifecycle call it gets into a shared journal as "Name.Callback".</summary>
public sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    /// <summary>
    /// A Label of length zero gives way to the scene object's name, so two probes on one object
    /// need different labels to be told apart.
    /// </summary>
    private string Who => Label.Length > 0 ? Label : SceneObject.Name;

    protected override void Awake() => Journal.Add($"{Who}.Awake");

    protected override void OnEnable() => Journal.Add($"{Who}.OnEnable");

    protected override void Start() => Journal.Add($"{Who}.Start");

    protected override void Update() => Journal.Add($"{Who}.Update");

    protected override void LateUpdate() => Journal.Add($"{Who}.LateUpdate");

    protected override void FixedUpdate() => Journal.Add($"{Who}.FixedUpdate");

    protected override void OnDisable() => Journal.Add($"{Who}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Who}.OnDestroy");
}
