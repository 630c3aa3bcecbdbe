using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Sdk.Tests.Consent;

public sealed class ConsentRecordContextTests
{
    /// <summary>
    /// The first record has a time with a two-hour offset and milliseconds; the second has quotes,
    /// a non-ASCII letter and no time, which exercises escaping and null.
    /// </summary>
    public static TheoryData<SavedRecordCase> RecordsOfTheSdks() =>
    [
        SavedRecordCase.Of(ConsentRecord.Answered(ConsentStatus.Obtained, new DateTimeOffset(2026, 12, 23, 13, 5, 7, 123, TimeSpan.FromHours(2)))),
        SavedRecordCase.Of(new ConsentRecord { Version = 4, Status = "Required \"\u00e9\"", AnsweredUtc = null }),
    ];

    [Theory]
    [MemberData(nameof(RecordsOfTheSdks))]
    public void The_consent_record_is_written_and_read_as_reflection_does_without_reflection(SavedRecordCase record) =>
        record.AssertWrittenAsByReflection(ConsentRecordContext.Default);

    [Fact]
    public void Installed_sdks_save_and_load_their_record_without_reflection()
    {
        using var test = new TestWorld(development: true);
        AdSdkSuite.Install(test.World, new AdSdkOptions { Seed = 1 });
        var saveFiles = test.World.Storage.SaveFiles;

        saveFiles.Save(ConsentRecord.Id, ConsentRecord.Answered(ConsentStatus.Required, test.Clock.GetUtcNow()));

        Assert.Equal(ConsentStatus.Required, saveFiles.Load(ConsentRecord.Id, ConsentRecord.Shipped).StoredStatus);
        SavedRecordCase.AssertNoneReadByReflection(test.Log);
    }
}
