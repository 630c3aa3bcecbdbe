using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Stackyard.Engine;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// Writes the world's state snapshot as one JSON object every <see cref="IntervalFrames"/> frames and at exit.
/// The file is written through <see cref="AtomicFile"/>, so a reader never sees half of it and a link or a FIFO planted
/// at the path (or beside it) is never written through or opened.
/// </summary>
internal sealed class StateFileWriter : IDisposable
{
    public const int IntervalFrames = 10;

    private readonly string _path;
    private readonly GameWorld _world;
    private readonly Dictionary<string, object?> _state = new(StringComparer.Ordinal);
    private readonly JsonSerializerOptions _json;
    private bool _failed;

    public StateFileWriter(string path, GameWorld world)
    {
        _path = Path.GetFullPath(path);
        _world = world;
        // Generated metadata only, as in the published program: a value of a type nobody declared fails here too
        // (and stops the state file, with the type named in the log).
        _json = new JsonSerializerOptions(StateJson.Default.Options)
        {
            TypeInfoResolver = JsonTypeInfoResolver.Combine([StateJson.Default, .. world.StateReporters.ValueTypes]),
        };
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    /// <summary>Frames per second the host measured over the last second; the host sets it.</summary>
    public double FramesPerSecond { get; set; }

    public void AfterFrame()
    {
        if (_world.Time.FrameCount % IntervalFrames == 0)
        {
            Write(running: true);
        }
    }

    public void Dispose() => Write(running: false);

    private void Write(bool running)
    {
        if (_failed)
        {
            return;
        }
        _state.Clear();
        _state["frame"] = _world.Time.FrameCount;
        _state["realTime"] = Math.Round(_world.Time.RealTime, 3);
        _state["fps"] = Math.Round(FramesPerSecond, 1);
        _state["scene"] = _world.Scenes.ActiveScene.Name;
        _state["running"] = running;
        _world.StateReporters.Collect(_state, _world.Log);
        try
        {
            AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(_state, _json.GetTypeInfo(typeof(Dictionary<string, object?>))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _failed = true;
            _world.Log.Error($"Cannot write the state file {_path}: {e.Message}");
        }
    }
}
