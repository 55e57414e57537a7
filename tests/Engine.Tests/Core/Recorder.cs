using System.Collections;

namespace Bladebound.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal, as "name:Callback".</summary>
public class Recorder : Behaviour
{
    public static List<string> Journal { get; } = new();
    /// <summary>The label the next recorder takes, so its creation hooks are already labelled.</summary>
    public static string NextLabel { get; set; } = "r";
    public string Label = NextLabel;
    public Action<Recorder>? OnAwakeDo, OnStartDo, OnUpdateDo, OnDestroyDo;

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() { Note("OnDestroy"); OnDestroyDo?.Invoke(this); }
}

/// <summary>Runs a routine given by the test.</summary>
public sealed class RoutineHost : Behaviour
{
    public Coroutine Run(IEnumerator body) => StartCoroutine(body);
}
