using Velocrag.Engine.Core;
using Velocrag.Game.Platform;

namespace Velocrag.Game.Online;

/// <summary>Objects of a build variant: activated when created, each as the variant switch allows (every one, in this build).</summary>
public sealed class CloneTemps : Behaviour
{
#pragma warning disable IDE1006, CA1819
    public GameObject[]? Temps;
#pragma warning restore IDE1006, CA1819

    protected override void Awake()
    {
        foreach (var t in Temps ?? [])
        {
            t?.SetActive(CloneController.GetState());
        }
    }
}
