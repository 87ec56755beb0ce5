using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Game.SavedState;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Race;

/// <summary>A checkpoint of a level: the car entering moves "SpawnPoint" here and fills the tank; leaving hides it for the rest of the run.</summary>
public sealed class CheckPoint : Behaviour
{
#pragma warning disable IDE1006
    public Transform? SpawnPoint;
    public PlayerHit? playerHit;
#pragma warning restore IDE1006

    protected override void Awake() => SpawnPoint = Find(RaceScenes.SpawnPointName)?.transform;

    protected override void Start() =>
        playerHit = Find(Engine.GetService<PrefsStore>()?.ReadString(PrefKeys.SelectedCar) ?? "")?.GetComponent<PlayerHit>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CarSpawner.ColliderTag))
        {
            return;
        }

        if (SpawnPoint != null)
        {
            SpawnPoint.Position = transform.Position;
        }

        playerHit?.fuel?.Refill();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(CarSpawner.ColliderTag))
        {
            gameObject.SetActive(false);
        }
    }
}
