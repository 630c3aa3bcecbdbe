using System.Buffers.Binary;
using System.IO.Hashing;
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// What a replay compares frame by frame: the scene, the level, a hash of the board and the tray (every stack's
/// place and colours), the ad events so far (their count and a hash of their sequence) and how often a stored setting
/// changed. Equal digests on every frame mean the replay met what the recording met.
/// </summary>
public readonly record struct StateDigest(int Scene, int Level, ulong Board, int AdEventCount, ulong AdEvents, int SettingsChanges)
{
    /// <summary>
    /// What differs between this (recorded) digest and <paramref name="replayed"/>, in words ("scene 2 recorded, 3
    /// replayed; board or tray"); empty when they are equal.
    /// </summary>
    public string Differences(StateDigest replayed)
    {
        var parts = new List<string>();
        if (Scene != replayed.Scene)
        {
            parts.Add($"scene {Scene} recorded, {replayed.Scene} replayed");
        }
        if (Level != replayed.Level)
        {
            parts.Add($"level {Level} recorded, {replayed.Level} replayed");
        }
        if (Board != replayed.Board)
        {
            parts.Add("board or tray");
        }
        if (AdEventCount != replayed.AdEventCount)
        {
            parts.Add($"ad events: {AdEventCount} recorded, {replayed.AdEventCount} replayed");
        }
        else if (AdEvents != replayed.AdEvents)
        {
            parts.Add("ad events: as many, not the same");
        }
        if (SettingsChanges != replayed.SettingsChanges)
        {
            parts.Add("stored settings");
        }
        return string.Join("; ", parts);
    }
}

/// <summary>Takes <see cref="StateDigest"/>s of one world, and its end state: the digest's parts and the stored settings as one hash.</summary>
public sealed class StateDigester
{
    private readonly GameWorld _world;
    private readonly XxHash64 _adEvents = new();
    private readonly XxHash64 _board = new();
    private readonly byte[] _scratch = new byte[16];
    private int _adEventCount;

    public StateDigester(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        AdActivity.Of(world).Happened += Noted;
    }

    public StateDigest Take() => new(_world.Scenes.ActiveScene.BuildIndex, LevelNumber(), BoardHash(), _adEventCount,
        _adEvents.GetCurrentHashAsUInt64(), _world.Storage.Settings.Version);

    /// <summary>The end state as the hexadecimal text both a recording and its replay print.</summary>
    public string EndState()
    {
        var digest = Take();
        var hash = new XxHash64();
        Append(hash, digest.Scene);
        hash.Append(System.Text.Encoding.UTF8.GetBytes(_world.Scenes.ActiveScene.Name));
        Append(hash, digest.Level);
        Append(hash, (long)digest.Board);
        Append(hash, digest.AdEventCount);
        Append(hash, (long)digest.AdEvents);
        hash.Append(_world.Storage.Settings.Serialized());
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }

    private void Noted(AdActivityEvent ad)
    {
        _adEventCount++;
        Append(_adEvents, ad.Frame);
        Append(_adEvents, (int)ad.Kind);
        _adEvents.Append(System.Text.Encoding.UTF8.GetBytes(ad.Source.ToString()));
        Append(_adEvents, ad.ValueMicros);
    }

    private int LevelNumber() => _world.FindObjectOfType<GameManager>() is { } level ? level.levelNo : -1;

    /// <summary>Every stack on the board or in the tray, in the world's order: where it stands (to a hundredth) and its colours.</summary>
    private ulong BoardHash()
    {
        _board.Reset();
        var objects = _world.Lifecycle.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var gameObject = objects[i];
            if (!gameObject.Exists || !gameObject.ActiveInHierarchy || gameObject.GetComponent<TilesHolder>() is not { } holder)
            {
                continue;
            }
            var position = gameObject.Transform.Position;
            Append(_board, (int)MathF.Round(position.X * 100));
            Append(_board, (int)MathF.Round(position.Z * 100));
            Append(_board, holder.Enabled ? 1 : 0);
            foreach (var tile in holder.tiles)
            {
                Append(_board, tile.colorId);
            }
            Append(_board, -1);
        }
        return _board.GetCurrentHashAsUInt64();
    }

    private void Append(XxHash64 hash, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_scratch, value);
        hash.Append(_scratch.AsSpan(0, 4));
    }

    private void Append(XxHash64 hash, long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_scratch, value);
        hash.Append(_scratch.AsSpan(0, 8));
    }
}
