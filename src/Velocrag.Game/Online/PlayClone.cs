using System.Collections;
using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Game.Race;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Online;

/// <summary>
/// The online race's ghost spawner. When "SpecialScene" starts it draws an opponent for the stored online mode
/// (<see cref="GhostTable"/>), loads its recording, spawns the ghost car at "51_LevelSpawnPoint" and plays the
/// recording on the ghost's <see cref="InputVCR"/> as its own file text reads back (axes rounded to 3 decimals). After
/// the recording's whole seconds on its play clock the ghost is removed. A mode without a table, a missing template
/// or recording, or text that is no recording: no ghost, and the player races alone.
/// </summary>
public sealed class PlayClone : Behaviour
{
    public const string SpawnPointName = "51_LevelSpawnPoint";

#pragma warning disable IDE1006
    public PanelController? panel;

    public Template? Clone;

    public int FileCount;

    public int choice;

    public GameObject? startPosition;

    public Vector3 recordingStartPos;

    public Quaternion recordingStartRot = Quaternion.Identity;

    public bool isPlaying;

    public InputVCR? curPlayer;
#pragma warning restore IDE1006

    /// <summary>The draw of the opponent; tests give it a seed.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Seconds the ghost is kept (the recording's whole seconds).</summary>
    public float PlayTime { get; private set; }

    protected override void Start()
    {
        var mode = Engine.GetService<PrefsStore>()?.ReadString(PrefKeys.SelectedOnlineMode) ?? "";
        if (!GhostTable.TryChoose(mode, Random, out var path, out FileCount))
        {
            return;
        }

        Race(path, FileCount);
    }

    /// <summary>Spawns the ghost car of <paramref name="templatePath"/> and plays recording <paramref name="fileCount"/> on it.</summary>
    public void Race(string templatePath, int fileCount)
    {
        FileCount = fileCount;
        Clone = Resources.Load<Template>(templatePath);
        StartCoroutine(GhostRoutine());
    }

    private IEnumerator GhostRoutine()
    {
        var path = GhostTable.RecordingPath(FileCount);
        var text = Resources.Load<TextAsset>(path)?.Text;
        var rec = text == null ? null : Recording.ParseRecording(text, Debug);
        var spawn = Find(SpawnPointName);
        if (rec == null || Clone == null || spawn == null)
        {
            Debug.LogWarning("No ghost: " + (rec == null ? "no recording " + path : Clone == null ? "no ghost car" : "no " + SpawnPointName));
            yield break;
        }

        recordingStartPos = spawn.transform.Position;
        recordingStartRot = spawn.transform.Rotation;
        var ghost = Engine.Instantiate(Clone, recordingStartPos, recordingStartRot);
        curPlayer = ghost?.GetComponent<InputVCR>();
        var played = Recording.ParseRecording(rec.ToString(), Debug);
        if (ghost == null || curPlayer == null || played == null)
        {
            yield break;
        }

        curPlayer.Play(played, 0f);
        PlayTime = rec.recordingLength;
        var clock = 0f;
        isPlaying = true;
        while (clock < PlayTime)
        {
            if (isPlaying)
            {
                clock += Time.DeltaTime;
            }

            yield return null;
        }

        isPlaying = false;
        Destroy(ghost);
        curPlayer = null;
    }
}
