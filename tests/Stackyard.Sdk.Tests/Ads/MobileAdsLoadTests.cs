/*
 * Checks how the simulated mobile ads SDK answers start-up and load calls under its different
 * profiles. A test builds an SdkRig with a profile and a seed, usually starts the SDK, starts one
 * or more LoadProbes and steps the rig until they have answered. It then reads the ad or error,
 * the latency and the answering thread from the probes. Some tests change the profile after
 * start-up, so that only the later calls are subject to it. Answers may arrive on worker threads,
 * so results are polled between frames.
 */
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Sdk.Tests.Ads;

public sealed class MobileAdsLoadTests
{
    private static readonly AdFormat[] Formats = [AdFormat.AppOpen, AdFormat.Interstitial, AdFormat.Rewarded];

    [Theory]
    [InlineData(AdsProfile.Test, true)]
    [InlineData(AdsProfile.NoFill, false)]
    public void Every_load_fills_under_test_and_none_under_no_fill(AdsProfile profile, bool fills)
    {
        using var rig = new SdkRig(profile);
        Assert.NotNull(rig.StartMobile());

        // ToList starts the 30 loads (3 formats, 10 each) once. Left lazy, the query would start
        // new loads each time the checks below enumerate it.
        var probes = Formats.SelectMany(format => Enumerable.Range(0, 10).Select(_ => LoadProbe.Start(rig, format))).ToList();

        Assert.True(rig.RunUntil(() => probes.All(p => p.Answered)));
        Assert.All(probes, p => Assert.Equal(fills, p.Ad is not null));
        if (!fills)
        {
            Assert.All(probes, p => Assert.Equal(AdErrorCode.NoFill, p.Error?.Code));
        }
    }

    [Fact]
    public void Off_profile_answers_neither_start_up_nor_loads()
    {
        using var rig = new SdkRig();
        rig.StartMobile();
        // Switched off only after a start, so the silence below comes from the profile and not
        // from an SDK that was never started.
        rig.Sdks.Profile = AdsProfile.Off;
        var started = false;

        rig.Mobile.Initialize(_ => started = true);
        var probes = Formats.Select(format => LoadProbe.Start(rig, format)).ToList();
        // A silent answer can only be shown by waiting, so this runs a full minute, far beyond the
        // two seconds a test load takes.
        rig.Run(60);

        Assert.False(started);
        Assert.All(probes, p => Assert.False(p.Answered));
    }

    [Fact]
    public void Test_loads_take_a_few_hundred_milliseconds_to_two_seconds_of_real_time_even_while_the_game_is_paused()
    {
        using var rig = new SdkRig(seed: 3);
        rig.StartMobile();
        // With scaled time stopped, loads can finish only if their delay is counted in real time.
        rig.World.Time.TimeScale = 0;

        var probes = Enumerable.Range(0, 30).Select(_ => LoadProbe.Start(rig, AdFormat.Interstitial)).ToList();

        Assert.True(rig.RunUntil(() => probes.All(p => p.Answered), maxSeconds: 5));
        // Answers are seen at frame steps, so the upper limit allows two frames beyond 2 s, about
        // 2.03 s in all.
        Assert.All(probes, p => Assert.InRange(p.Latency, 0.3, 2.0 + 2 * TestFrame));
        Assert.True(probes.Max(p => p.Latency) - probes.Min(p => p.Latency) > 0.5, "Latencies should vary.");
    }

    [Fact]
    public void Flaky_profile_mixes_fills_no_fills_and_late_answers()
    {
        using var rig = new SdkRig(AdsProfile.Flaky, seed: 5);
        // A start can fail under this profile. It is retried until it returns a status, as loads
        // on an SDK that has not started are refused with NotInitialized.
        while (rig.StartMobile() is null)
        {
        }

        var probes = Enumerable.Range(0, 60).Select(_ => LoadProbe.Start(rig, AdFormat.Rewarded)).ToList();

        Assert.True(rig.RunUntil(() => probes.All(p => p.Answered), maxSeconds: 20));
        Assert.Contains(probes, p => p.Ad is not null);
        Assert.Contains(probes, p => p.Error?.Code == AdErrorCode.NoFill);
        // The two latency checks need both kinds in one run: at least one answer later than 6 s
        // and at least one within about the normal two seconds.
        Assert.Contains(probes, p => p.Latency > 6);
        Assert.Contains(probes, p => p.Latency < 2.1);
    }

    [Fact]
    public void Chaos_profile_throws_from_calls_leaves_loads_unanswered_and_answers_on_any_thread()
    {
        using var rig = new SdkRig(AdsProfile.Chaos, seed: 9);
        // Start-up runs under the Test profile to keep the simulated faults out of it; Chaos then
        // applies to the loads alone.
        rig.Sdks.Profile = AdsProfile.Test;
        rig.StartMobile();
        rig.Sdks.Profile = AdsProfile.Chaos;
        var probes = new List<LoadProbe>();
        var thrown = 0;

        for (var i = 0; i < 200; i++)
        {
            try
            {
                probes.Add(LoadProbe.Start(rig, Formats[i % Formats.Length]));
            }
            catch (InvalidOperationException e) when (e.Message.Contains("simulated fault", StringComparison.Ordinal))
            {
                thrown++;
            }
        }
        // Runs for a fixed time, because waiting for all probes would not end while some loads
        // stay unanswered.
        rig.Run(20);

        Assert.InRange(thrown, 1, 30);
        Assert.Contains(probes, p => !p.Answered);
        Assert.Contains(probes, p => p.Answered && p.OnMainThread);
        Assert.Contains(probes, p => p.Answered && !p.OnMainThread);
    }

    [Fact]
    public void A_seed_repeats_every_outcome_and_answer_frame_and_another_seed_does_not()
    {
        // Plays 40 loads on a fresh rig and returns, in starting order, whether each filled and
        // the frame in which its answer was first seen. Equal lists therefore mean equal outcomes
        // and equal timing.
        static List<(bool Filled, long Frame)> Run(int seed)
        {
            using var rig = new SdkRig(AdsProfile.Flaky, seed);
            while (rig.StartMobile() is null)
            {
            }
            var frames = new Dictionary<LoadProbe, long>();
            var probes = Enumerable.Range(0, 40).Select(_ => LoadProbe.Start(rig, AdFormat.Interstitial)).ToList();
            // The 60 s limit ends the loop if a load never answers; the lookup in the result then
            // throws for that probe, which fails the test.
            while (frames.Count < probes.Count && rig.World.Time.RealTime < 60)
            {
                rig.Step();
                foreach (var probe in probes.Where(p => p.Answered && !frames.ContainsKey(p)))
                {
                    frames[probe] = rig.World.Time.FrameCount;
                }
            }
            return [.. probes.Select(p => (p.Ad is not null, frames[p]))];
        }

        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }

    /// <summary>
    /// The texts are more than labels: the test compares against them to choose which one condition
    /// to break, leaving the others in order.
    /// </summary>
    public static TheoryData<string, AdErrorCode> Refusals => new()
    {
        { "not started", AdErrorCode.NotInitialized },
        { "empty unit", AdErrorCode.InvalidRequest },
        { "offline", AdErrorCode.NetworkError },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_load_that_cannot_be_served_answers_with_its_reason(string situation, AdErrorCode expected)
    {
        using var rig = new SdkRig();
        if (situation != "not started")
        {
            rig.StartMobile();
        }
        rig.World.Device.NetworkReachable = situation != "offline";

        // The "empty unit" case passes a single space, so a blank id must be refused just as a
        // missing one would be.
        var probe = LoadProbe.Start(rig, AdFormat.Interstitial, situation == "empty unit" ? " " : "unit-1");

        Assert.True(rig.RunUntil(() => probe.Answered));
        Assert.Null(probe.Ad);
        Assert.Equal(expected, probe.Error?.Code);
        Assert.False(string.IsNullOrWhiteSpace(probe.Error?.Message));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Answers_come_on_a_worker_thread_unless_switched_to_the_main_thread(bool onMainThread)
    {
        using var rig = new SdkRig();
        // Set before Initialize, so the one switch governs both the start-up answer and the load
        // answer.
        rig.Mobile.RaiseAdEventsOnMainThread = onMainThread;
        var startedOnMain = (bool?)null;
        rig.Mobile.Initialize(_ => startedOnMain = rig.World.MainThread.IsMainThread);
        Assert.True(rig.RunUntil(() => startedOnMain is not null));

        var probe = LoadProbe.Start(rig, AdFormat.Interstitial);

        Assert.True(rig.RunUntil(() => probe.Answered));
        Assert.Equal(onMainThread, startedOnMain);
        Assert.Equal(onMainThread, probe.OnMainThread);
    }

    [Fact]
    public void Start_up_calls_during_a_start_wait_for_it_and_calls_after_it_answer_with_the_same_status()
    {
        using var rig = new SdkRig();
        var answers = new List<InitializationStatus?>();
        // Start-up answers can come on a worker thread, so additions to the list take this lock.
        var lockAnswers = new Lock();
        void Record(InitializationStatus? status)
        {
            lock (lockAnswers)
            {
                answers.Add(status);
            }
        }

        rig.Mobile.Initialize(Record);
        // Made before any frame is stepped, so it falls within the first start. The third call
        // comes after that start has ended, and all three must receive the same status object.
        rig.Mobile.Initialize(Record);
        Assert.True(rig.Mobile.IsInitializing);
        Assert.True(rig.RunUntil(() => answers.Count == 2));
        rig.Mobile.Initialize(Record);
        Assert.True(rig.RunUntil(() => answers.Count == 3));

        Assert.True(rig.Mobile.IsInitialized);
        Assert.All(answers, a => Assert.Same(answers[0], a));
        Assert.NotNull(answers[0]);
    }

    [Fact]
    public void A_failed_start_answers_none_and_a_later_start_can_succeed()
    {
        // Looks for a seed whose first flaky start fails; rigs that start are disposed and
        // skipped. After the failure both flags must be clear, and the same rig must then start
        // under the Test profile.
        for (var seed = 1; seed < 200; seed++)
        {
            using var rig = new SdkRig(AdsProfile.Flaky, seed);
            if (rig.StartMobile() is not null)
            {
                continue;
            }
            Assert.False(rig.Mobile.IsInitialized);
            Assert.False(rig.Mobile.IsInitializing);
            rig.Sdks.Profile = AdsProfile.Test;
            Assert.NotNull(rig.StartMobile());
            Assert.True(rig.Mobile.IsInitialized);
            return;
        }
        Assert.Fail("No seed below 200 made the flaky start fail.");
    }

    /// <summary>
    /// Length in seconds of one frame at 60 frames a second, used as slack in the latency check.
    /// </summary>
    private const double TestFrame = 1.0 / 60;
}
