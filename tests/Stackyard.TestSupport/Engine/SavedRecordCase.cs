using System.Text;
using System.Text.Json.Serialization;
using Stackyard.Engine;

namespace Stackyard.TestSupport;

/// <summary>
/// One populated record of a layer, checked against the reflection the save-file store falls back on: the file a
/// store without the layer's context writes must load in a store with it, and that store must write it back, and
/// write the record itself, byte for byte the same, without ever falling back on reflection.
/// </summary>
public abstract class SavedRecordCase
{
    /// <summary>The start of the line a development build logs when its store serves a record type by reflection.</summary>
    public const string ReflectionNotice = "Save files of type ";

    public abstract void AssertWrittenAsByReflection(JsonSerializerContext records);

    public static void AssertNoneReadByReflection(MemoryLogSink log) =>
        Assert.DoesNotContain(log.Lines, line => line.Message.StartsWith(ReflectionNotice, StringComparison.Ordinal));

    public static SavedRecordCase Of<T>(T record) where T : class => new Typed<T>(record);

    private sealed class Typed<T>(T record) : SavedRecordCase where T : class
    {
        public override void AssertWrittenAsByReflection(JsonSerializerContext records)
        {
            using var reflected = new TestWorld(development: true);
            using var generated = new TestWorld(development: true, dataFolder: reflected.DataFolder);
            var byReflection = reflected.World.Storage.SaveFiles;
            var byContext = generated.World.Storage.SaveFiles;
            byContext.RegisterRecordTypes(records);

            byReflection.Save("Reflected", record);
            var loaded = byContext.Load<T>("Reflected", () => throw new InvalidOperationException("The reflected file did not load."));
            byContext.Save("Reloaded", loaded);
            byContext.Save("Direct", record);

            var expected = File.ReadAllBytes(byReflection.PathOf("Reflected"));
            foreach (var id in new[] { "Reloaded", "Direct" })
            {
                var written = File.ReadAllBytes(byContext.PathOf(id));
                Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(written));
                Assert.Equal(expected, written);
            }
            Assert.Contains(reflected.Log.Lines, line => line.Message.StartsWith(ReflectionNotice, StringComparison.Ordinal));
            AssertNoneReadByReflection(generated.Log);
        }
    }

    public override string ToString() => GetType().GetGenericArguments()[0].Name;
}
