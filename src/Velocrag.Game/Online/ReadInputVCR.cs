using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Online;

/// <summary>
/// A developer player: when its scene starts it reads data folder + "/InputVCR/_InputFiles/Inputs_N.json"
/// (N = <see cref="FileCount"/>), spawns <see cref="CurrentObject"/> at the origin and plays the recording on its
/// <see cref="InputVCR"/> as the recording's own text reads back. The copy stays in the scene afterwards. A file
/// that cannot be read or is no recording: a log line, and nothing is spawned.
/// </summary>
public sealed class ReadInputVCR : Behaviour
{
#pragma warning disable IDE1006
    public Template? CurrentObject;

    public int FileCount = InputVCR.FirstFileNumber;

    public string InputFilePath = "";

    public string FileName = "";

    public string FullPath = "";

    public string FileContent = "";

    public StringBuilder? TempFile;

    public InputVCR? curPlayer;

    public bool isPlaying;
#pragma warning restore IDE1006

    protected override void Start()
    {
        var data = Engine.GetService<GamePaths>()?.DataDirectory ?? AppContext.BaseDirectory;
        InputFilePath = data + "/InputVCR/_InputFiles/";
        FileName = string.Format(CultureInfo.InvariantCulture, "Inputs_{0}.json", FileCount);
        FullPath = InputFilePath + FileName;
        Debug.Log("Okunan dosya:" + FullPath);
        TempFile = new StringBuilder();
        StartCoroutine(Playback());
    }

    /// <summary>Pauses a running playback, starts one when nothing was spawned yet, or resumes the paused one.</summary>
    public void StartPlay()
    {
        if (isPlaying)
        {
            curPlayer?.Pause();
            isPlaying = false;
        }
        else if (curPlayer == null)
        {
            StartCoroutine(Playback());
        }
        else
        {
            curPlayer.Play();
            isPlaying = true;
        }
    }

    private IEnumerator Playback()
    {
        try
        {
            FileContent = File.ReadAllText(FullPath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Recording not read from " + FullPath + ": " + e.Message);
            yield break;
        }

        TempFile?.Clear().Append(FileContent);
        var rec = Recording.ParseRecording(FileContent, Debug);
        if (rec == null || CurrentObject == null)
        {
            yield break;
        }

        var json = rec.ToString();
        Debug.Log(json);
        curPlayer = Engine.Instantiate(CurrentObject, Vector3.Zero, Quaternion.Identity)?.GetComponent<InputVCR>();
        var played = Recording.ParseRecording(json, Debug);
        if (curPlayer == null || played == null)
        {
            yield break;
        }

        curPlayer.Play(played, 0f);
        var playTime = rec.recordingLength;
        var clock = 0f;
        isPlaying = true;
        while (clock < playTime)
        {
            if (isPlaying)
            {
                clock += Time.DeltaTime;
            }

            yield return null;
        }

        isPlaying = false;
    }
}
