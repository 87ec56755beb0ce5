using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Online;

/// <summary>
/// A video recorder for driving input, on the root object it drives. <see cref="InputVCRMode.Record"/> samples the
/// axes of <see cref="inputsToRecord"/> at <see cref="recordingFrameRate"/> and, <see cref="autoSyncLocationRate"/>
/// times a second, the object's position "p" and Euler angles "r"; <see cref="InputVCRMode.Playback"/> answers
/// <see cref="GetAxis"/> from the recording and moves the object to the recorded poses. Both steps run in the late
/// step, after the frame's ordinary work. <see cref="Stop"/> saves the recording as data folder +
/// "/Resources/_InputFiles/Inputs_N.json", N from the saved key "SavedFileCount" (5 when absent).
/// </summary>
public sealed class InputVCR : Behaviour
{
    public const string SavedFileCountKey = "SavedFileCount";
    public const int FirstFileNumber = 5;
    public const string SteerName = "_h";
    public const string PedalName = "_v";
    public const string SteerAxis = "Horizontal";
    public const string PedalAxis = "Vertical";

#pragma warning disable IDE1006, CA1819 // the recorder's own field names; the settings array is edited per instance
    public InputInfo[]? inputsToRecord;

    public bool recordMouseEvents;

    public bool syncRecordLocations = true;

    public float autoSyncLocationRate = 1f;

    public bool snapToSyncedLocation = true;

    public int recordingFrameRate = 60;

    public float nextPosSyncTime = -1f;

    public float realRecordingTime;

    public Recording? currentRecording;

    public float playbackTime;
#pragma warning restore IDE1006, CA1819

    private readonly Queue<FrameProperty> _nextPropertiesToRecord = new();
    private readonly Dictionary<string, InputInfo> _thisFrameInputs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InputInfo> _changes = new(StringComparer.Ordinal);
    private InputVCRMode _mode;
    private int _currentFrame;

    /// <summary>Raised when playback runs off the end of the recording, just before the stop.</summary>
    public event Action? finishedPlayback;

#pragma warning disable IDE1006
    public InputVCRMode mode => _mode;

    public int currentFrame
    {
        get => _currentFrame;
        set => _currentFrame = value;
    }

    public int currentFrameRate => currentRecording?.frameRate ?? recordingFrameRate;

    public float currentTime => _currentFrame / (float)currentFrameRate;
#pragma warning restore IDE1006

    /// <summary>The engine axis a recorded name stands for: "_h" Horizontal, "_v" Vertical, anything else "".</summary>
    public static string MapName(string recordedName) =>
        string.Equals(recordedName, SteerName, StringComparison.Ordinal) ? SteerAxis
        : string.Equals(recordedName, PedalName, StringComparison.Ordinal) ? PedalAxis
        : "";

    /// <summary>Resumes recording into a recording of non-zero length, else starts a new one.</summary>
    public void Record()
    {
        if (currentRecording != null && currentRecording.recordingLength != 0f)
        {
            _mode = InputVCRMode.Record;
        }
        else
        {
            NewRecording();
        }
    }

    public void NewRecording()
    {
        currentRecording = new Recording(recordingFrameRate);
        _currentFrame = 0;
        realRecordingTime = 0f;
        nextPosSyncTime = -1f;
        _nextPropertiesToRecord.Clear();
        _mode = InputVCRMode.Record;
    }

    /// <summary>From <see cref="InputVCRMode.Pause"/>: carries on; otherwise plays the current recording from time 0.</summary>
    public void Play()
    {
        if (_mode == InputVCRMode.Pause)
        {
            _mode = InputVCRMode.Playback;
        }
        else if (currentRecording != null)
        {
            Play(currentRecording, 0f);
        }
    }

    public void Play(Recording recording, float startRecordingFromTime)
    {
        ArgumentNullException.ThrowIfNull(recording);
        currentRecording = new Recording(recording);
        _currentFrame = recording.GetClosestFrame(startRecordingFromTime);
        _thisFrameInputs.Clear();
        playbackTime = startRecordingFromTime;
        _mode = InputVCRMode.Playback;
    }

    public void Pause() => _mode = InputVCRMode.Pause;

    /// <summary>Back to pass-through at frame 0, then saves the recording as a numbered file.</summary>
    public void Stop()
    {
        _mode = InputVCRMode.Passthru;
        _currentFrame = 0;
        playbackTime = 0f;
        SaveToFile();
    }

    /// <summary>Writes the current recording as the next numbered file; a failed write is logged and the number kept.</summary>
    public void SaveToFile()
    {
        var rec = GetRecording();
        if (rec == null)
        {
            return;
        }

        var prefs = Engine.GetService<PrefsStore>();
        var n = prefs?.ReadInt(SavedFileCountKey, FirstFileNumber) ?? FirstFileNumber;
        var data = Engine.GetService<GamePaths>()?.DataDirectory ?? AppContext.BaseDirectory;
        var path = data + "/Resources/_InputFiles/Inputs_" + n + ".json";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, rec.ToString(), new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError("Recording not saved to " + path + ": " + e.Message);
            return;
        }

        Debug.Log(path);
        prefs?.WriteInt(SavedFileCountKey, n + 1);
    }

    /// <summary>Deletes "SavedFileCount", so the next file is numbered 5 again.</summary>
    public void DeleteFileCount() => Engine.GetService<PrefsStore>()?.Remove(SavedFileCountKey);

    public Recording? GetRecording() => currentRecording == null ? null : new Recording(currentRecording);

    public void SyncPosition()
    {
        if (_mode != InputVCRMode.Record)
        {
            Debug.LogWarning("Tried to record location, but VCR isn't recording");
            return;
        }

        SyncProperty("p", Vector3ToString(transform.Position));
        SyncProperty("r", Vector3ToString(Degrees360(transform.EulerAngles)));
    }

    /// <summary>Queues the pair for the next recording frame unless an equal pair is already queued.</summary>
    public void SyncProperty(string propertyName, string propertyValue)
    {
        var p = new FrameProperty(propertyName, propertyValue);
        if (!_nextPropertiesToRecord.Contains(p))
        {
            _nextPropertiesToRecord.Enqueue(p);
        }
    }

    /// <summary><see cref="InputVCRMode.Pause"/>: 0; playback with the axis in effect: the recorded value; otherwise the live axis.</summary>
    public float GetAxis(string axisName)
    {
        if (_mode == InputVCRMode.Pause)
        {
            return 0f;
        }

        if (_mode == InputVCRMode.Playback && _thisFrameInputs.TryGetValue(axisName, out var input))
        {
            return input.aV;
        }

        return Input.GetAxis(axisName);
    }

    /// <summary>The recorded value of an axis in effect; 0 while paused or when no applied frame has carried it. Never live input.</summary>
    public float GetRecordedAxis(string axisName) =>
        _mode == InputVCRMode.Playback && _thisFrameInputs.TryGetValue(axisName, out var input) ? input.aV : 0f;

    public string? GetProperty(string propertyName) => currentRecording?.GetProperty(_currentFrame, propertyName, Debug);

    public static string Vector3ToString(Vector3 vec) => RecordingText.Vector(vec);

    public static Vector3 ParseVector3(string? vectorString) => RecordingText.ParseVector(vectorString);

    protected override void LateUpdate()
    {
        if (_mode == InputVCRMode.Record)
        {
            RecordStep();
        }
        else if (_mode == InputVCRMode.Playback)
        {
            PlaybackStep();
        }
    }

    private void RecordStep()
    {
        var rec = currentRecording ??= new Recording(recordingFrameRate);
        realRecordingTime += Time.DeltaTime;
        var rate = (float)currentFrameRate;
        while (_currentFrame / rate < realRecordingTime)
        {
            if (recordMouseEvents)
            {
                rec.AddProperty(_currentFrame, new FrameProperty("mousePos", RecordingText.Point(Input.MousePosition)));
                for (var b = 0; b < 3; b++)
                {
                    rec.AddInput(_currentFrame, new InputInfo { iN = "mousebutton" + b, iA = false, _m = b });
                }
            }

            if (inputsToRecord != null)
            {
                foreach (var entry in inputsToRecord)
                {
                    var axis = MapName(entry.iN);
                    if (entry.iA)
                    {
                        entry.aV = Input.GetAxis(axis);
                    }
                    else if (entry._m >= 0)
                    {
                        entry.bS = entry._m <= 2 && Input.GetMouseButton((MouseButton)entry._m);
                    }

                    rec.AddInput(_currentFrame, entry);
                }
            }

            if (syncRecordLocations && Time.Time > nextPosSyncTime)
            {
                SyncPosition();
                nextPosSyncTime = Time.Time + 1f / autoSyncLocationRate;
            }

            while (_nextPropertiesToRecord.Count > 0)
            {
                rec.AddProperty(_currentFrame, _nextPropertiesToRecord.Dequeue());
            }

            _currentFrame++;
        }
    }

    private void PlaybackStep()
    {
        var rec = currentRecording!;
        var q = _currentFrame;
        _currentFrame = rec.GetClosestFrame(playbackTime);
        if (_currentFrame > rec.totalFrames)
        {
            finishedPlayback?.Invoke();
            Stop();
            return;
        }

        _changes.Clear();
        for (var f = q + 1; f <= _currentFrame; f++)
        {
            if (f >= rec.totalFrames)
            {
                continue;
            }

            var frame = rec.frames[f];
            foreach (var input in frame.i)
            {
                var axis = MapName(input.iN);
                if (!_thisFrameInputs.TryGetValue(axis, out var held) || !held.Equals(input))
                {
                    _changes[axis] = input;
                }
            }

            if (snapToSyncedLocation)
            {
                var p = rec.GetProperty(f, "p");
                if (!string.IsNullOrEmpty(p))
                {
                    transform.Position = ParseVector3(p);
                }

                var r = rec.GetProperty(f, "r");
                if (!string.IsNullOrEmpty(r))
                {
                    transform.EulerAngles = ParseVector3(r);
                }
            }
        }

        foreach (var change in _changes)
        {
            _thisFrameInputs[change.Key] = change.Value;
        }

        playbackTime += Time.DeltaTime;
    }

    private static Vector3 Degrees360(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

    private static float Wrap(float deg)
    {
        var w = deg % 360f;
        return w < 0f ? w + 360f : w;
    }
}
