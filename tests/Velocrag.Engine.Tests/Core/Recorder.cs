using Velocrag.Engine.Core;

namespace Velocrag.Engine.Tests.Core;

/// <summary>A shared journal (a class of its own, so clones share it instead of copying it).</summary>
public sealed class Journal : List<string>;

/// <summary>Writes every life-cycle step it receives into a shared journal as "name:Step".</summary>
public sealed class Recorder : Behaviour
{
    public Journal Journal = new();

    public Action<Recorder>? OnAwake;

    protected internal override void Awake()
    {
        Journal.Add(Name + ":Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Name + ":OnEnable");

    protected internal override void Start() => Journal.Add(Name + ":Start");

    protected internal override void Update() => Journal.Add(Name + ":Update");

    protected internal override void FixedUpdate() => Journal.Add(Name + ":FixedUpdate");

    protected internal override void LateUpdate() => Journal.Add(Name + ":LateUpdate");

    protected internal override void OnDisable() => Journal.Add(Name + ":OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Name + ":OnDestroy");
}
