using System.Collections;
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Online;

/// <summary>
/// The developer harness's play button (key P, or a press). It records the player's drive through
/// <see cref="playerVCR"/> (started and stopped by the <see cref="RecordButton"/>; a stop saves the numbered file)
/// and replays it on a copy of <see cref="playbackCharacterPrefab"/> spawned where the recording began; the copy
/// plays the recording as its file text reads back, and is removed after the recording's whole seconds.
/// </summary>
public sealed class PlayButton : Behaviour
{
#pragma warning disable IDE1006
    public GameObject? playbackCharacterPrefab;

    public InputVCR? playerVCR;

    public RecordButton? recordButton;

    public Texture? pauseTex;

    public bool isRecording;

    public Vector3 recordingStartPos;

    public Quaternion recordingStartRot = Quaternion.Identity;

    public bool isPlaying;

    public InputVCR? curPlayer;

    public GameObject? instructions;
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (instructions != null)
        {
            var help = instructions;
            Invoke(() => Destroy(help), 5f);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.P))
        {
            StartPlay();
        }
    }

    public void StartRecording()
    {
        if (playerVCR == null)
        {
            return;
        }

        if (isRecording)
        {
            playerVCR.Stop();
        }
        else
        {
            recordingStartPos = playerVCR.transform.Position;
            recordingStartRot = playerVCR.transform.Rotation;
            playerVCR.NewRecording();
        }

        isRecording = !isRecording;
    }

    public void StartPlay()
    {
        if (isPlaying)
        {
            curPlayer?.Pause();
            isPlaying = false;
            SwapOwnTex();
        }
        else if (curPlayer == null)
        {
            if (isRecording)
            {
                recordButton?.Record();
            }

            StartCoroutine(PlaybackRoutine());
        }
        else
        {
            curPlayer.Play();
            SwapOwnTex();
            isPlaying = true;
        }
    }

    /// <summary>Shows <paramref name="alternate"/> on the image and returns the image it showed before.</summary>
    public static Texture? SwapTex(Image? image, Texture? alternate)
    {
        if (image == null)
        {
            return alternate;
        }

        var old = image.sprite;
        image.sprite = alternate;
        return old;
    }

    private void SwapOwnTex() => pauseTex = SwapTex(GetComponent<Image>(), pauseTex);

    private IEnumerator PlaybackRoutine()
    {
        var rec = playerVCR?.GetRecording();
        if (rec == null || playbackCharacterPrefab == null)
        {
            yield break;
        }

        var json = rec.ToString();
        Debug.Log(json);
        var copy = Engine.Instantiate(playbackCharacterPrefab, recordingStartPos, recordingStartRot);
        curPlayer = copy.GetComponent<InputVCR>();
        var played = Recording.ParseRecording(json, Debug);
        if (curPlayer == null || played == null)
        {
            yield break;
        }

        curPlayer.Play(played, 0f);
        SwapOwnTex();
        isPlaying = true;
        var playTime = rec.recordingLength;
        var clock = 0f;
        while (clock < playTime)
        {
            if (isPlaying)
            {
                clock += Time.DeltaTime;
            }

            yield return null;
        }

        isPlaying = false;
        Destroy(copy);
        curPlayer = null;
        SwapOwnTex();
    }
}
