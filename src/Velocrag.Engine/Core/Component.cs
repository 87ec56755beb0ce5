using Velocrag.Engine.Content;
using Velocrag.Engine.Input;
using Velocrag.Engine.Scenes;
using Velocrag.Engine.Time;

namespace Velocrag.Engine.Core;

/// <summary>
/// A part of a <see cref="GameObject"/>. Lower-case <c>gameObject</c>/<c>transform</c> mirror the usual component-engine
/// spelling so game code reads naturally. Shortcuts reach the engine's clock, input, log, resources and scenes.
/// </summary>
public abstract class Component
{
#pragma warning disable IDE1006 // lower-case by design
    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;
#pragma warning restore IDE1006

    public EngineRuntime Engine => gameObject.Engine;

    public Clock Time => gameObject.Engine.Time;

    public InputSystem Input => gameObject.Engine.Input;

    public DebugLog Debug => gameObject.Engine.Log;

    public ResourceStore Resources => gameObject.Engine.Resources;

    public SceneManager Scenes => gameObject.Engine.Scenes;

    public string Name
    {
        get => gameObject.Name;
        set => gameObject.Name = value;
    }

    public string Tag
    {
        get => gameObject.Tag;
        set => gameObject.Tag = value;
    }

    /// <summary>True once the component was destroyed (its object may live on).</summary>
    public bool IsDestroyed { get; internal set; }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>The first active object with this name (or "/"-separated path from a root).</summary>
    public GameObject? Find(string name) => Engine.Find(name);

    public GameObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    public GameObject[] FindGameObjectsWithTag(string tag) => Engine.FindGameObjectsWithTag(tag);

    public T? FindObjectOfType<T>() where T : class => Engine.FindObjectOfType<T>();

    public GameObject Instantiate(GameObject original) => Engine.Instantiate(original);

    public GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Engine.Instantiate(original, position, rotation);

    public GameObject? Instantiate(Template template) => Engine.Instantiate(template);

    public GameObject? Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Engine.Instantiate(template, position, rotation);

    /// <summary>Marks an object for destruction at the end of the frame.</summary>
    public void Destroy(GameObject target) => Engine.Destroy(target);

    /// <summary>Marks a component for destruction at the end of the frame.</summary>
    public void Destroy(Component target) => Engine.Destroy(target);

    public void DontDestroyOnLoad(GameObject target) => Engine.DontDestroyOnLoad(target);

    public GameObject CreateObject(string name, Transform? parent = null) => new(Engine, name, parent);

    /// <summary>Called on components created by cloning, after their public state was copied.</summary>
    internal virtual void OnClonedFrom(Component source)
    {
    }

    public override string ToString() => GetType().Name + " on \"" + (gameObject?.Name ?? "?") + "\"";
}
