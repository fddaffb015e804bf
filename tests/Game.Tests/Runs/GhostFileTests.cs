/*
 * Checks the ghost from recording to file and back. Minute makes a synthetic run, GhostStore saves
 * and loads it, and a file that is damaged, in another format, of another road or of another level
 * must give null and a log line with the reason. The road hash is handed to Load by the caller and
 * compared with the one in the file. The last test calls the recorders by hand to show that
 * recording does not allocate once warmed up.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Controls;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.Data;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>The ghost file: compact, read back as written, and ignored (with a log line) whenever it does not fit.</summary>
public class GhostFileTests
{
    /// <summary>
    /// An arbitrary hash: the tests only need Load to get the same value as the run holds, or Road
    /// + 1 for a changed road.
    /// </summary>
    const ulong Road = 0xC0FFEEUL;

    /// <summary>A minute of driving along a curve at the recorder's rate.</summary>
    static GhostRun Minute(string level = "01-first-drive")
    {
        // 60 seconds at 50 steps make 3000 steps. The extra sample is there because both the start
        // and the end have a pose: at two steps per sample that is 1501.
        int samples = 60 * 50 / GhostRecorder.DefaultStepsPerSample + 1;
        var poses = new GhostPose[samples];
        for (int i = 0; i < samples; i++)
        {
            // 0.04 seconds is two steps of 20 ms, the time between neighbouring samples.
            float t = i * 0.04f;
            poses[i] = new GhostPose
            {
                position = new Vector3(200f * MathF.Sin(t * 0.05f), 3f + MathF.Sin(t), 40f * t),
                rotation = Quaternion.CreateFromYawPitchRoll(t * 0.05f, 0.1f * MathF.Sin(t), 0f),
            };
        }
        return new GhostRun { levelId = level, roadHash = Road, stepRate = GhostRun.StepRateNow, stepsPerSample = GhostRecorder.DefaultStepsPerSample, raceSteps = 3000, poses = poses };
    }

    [Fact]
    public void AMinuteFitsIn50KBAndReadsBackWithinAMillimetre()
    {
        using var scope = new DataTestScope();
        var run = Minute();
        Assert.True(GhostStore.Save(run));
        long size = new FileInfo(GhostStore.PathOf(run.levelId)).Length;
        Assert.InRange(size, 1, 50_000);
        var back = GhostStore.Load(run.levelId, Road);
        Assert.NotNull(back);
        Assert.Equal(run.raceSteps, back.raceSteps);
        Assert.Equal(run.poses.Length, back.poses.Length);
        for (int i = 0; i < run.poses.Length; i++)
        {
            Assert.True(Vector3.Distance(run.poses[i].position, back.poses[i].position) < 1e-3f);
            // A quaternion and its negative describe the same rotation, so the sign of the dot
            // product is dropped. A value near 1 means that the rotations match.
            Assert.True(MathF.Abs(Quaternion.Dot(run.poses[i].rotation, back.poses[i].rotation)) > 0.99999f);
        }
    }

    /// <summary>
    /// Each row damages a good file and names the text the log must hold. The reason has to be the
    /// specific one: a file cut in half is reported by its pose count, not its checksum, and byte 4
    /// set to 9 is reported as a format version.
    /// </summary>
    public static IEnumerable<object[]> Unusable() => new[]
    {
        new object[] { "cut short", (Func<byte[], byte[]>)(b => b[..(b.Length / 2)]), "pose count" },
        new object[] { "a flipped bit", (Func<byte[], byte[]>)(b => { b[b.Length / 2] ^= 0x10; return b; }), "checksum" },
        new object[] { "another format version", (Func<byte[], byte[]>)(b => { b[4] = 9; return b; }), "format version 9" },
        new object[] { "not a ghost at all", (Func<byte[], byte[]>)(_ => "{\"hello\":1}"u8.ToArray()), "not a ghost file" },
        new object[] { "empty", (Func<byte[], byte[]>)(_ => Array.Empty<byte>()), "not a ghost file" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void ADamagedOrForeignFileIsIgnoredAndLogged(string what, Func<byte[], byte[]> damage, string logged)
    {
        using var scope = new DataTestScope();
        var run = Minute();
        string path = GhostStore.PathOf(run.levelId);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        // Written directly and not through GhostStore.Save, so the damaged bytes reach the disk as
        // they are. The folder therefore has to be created here too.
        File.WriteAllBytes(path, damage(run.ToBytes()));
        Assert.Null(GhostStore.Load(run.levelId, Road));
        Assert.True(Log.Contains(logged), what + ": " + string.Join(" | ", Log.Recent()));
    }

    [Fact]
    public void AGhostOfAChangedRoadOrAnotherLevelIsIgnored()
    {
        using var scope = new DataTestScope();
        var run = Minute();
        GhostStore.Save(run);
        Assert.Null(GhostStore.Load(run.levelId, Road + 1));
        Assert.True(Log.Contains("road has changed"));
        // A file copied over another level's.
        File.Copy(GhostStore.PathOf(run.levelId), GhostStore.PathOf("02-rolling-hills"));
        // The level id inside the file is compared with the one asked for, so a matching file name
        // and road hash are not enough.
        Assert.Null(GhostStore.Load("02-rolling-hills", Road));
        Assert.True(Log.Contains("of level '01-first-drive'"));
        // No file yet: said, not warned.
        Assert.Null(GhostStore.Load("03-saw-mill", Road));
        Assert.True(Log.Contains("No ghost of level '03-saw-mill' yet."));
    }

    [Fact]
    public void TheRoadHashSeesACentimetre()
    {
        var points = Enumerable.Range(0, 100).Select(i => new RoadPoint { position = new Vector3(0, 0, i) }).ToArray();
        ulong before = GhostRun.RoadHash(points);
        // A copied array with equal points gives the same hash, so the hash depends on the
        // contents and not on the array object.
        Assert.Equal(before, GhostRun.RoadHash(points.ToArray()));
        // Moves one point out of a hundred sideways by 0.02, so a hash that skipped points or
        // rounded coarsely would miss it.
        points[50].position.X += 0.02f;
        Assert.NotEqual(before, GhostRun.RoadHash(points));
    }

    [Fact]
    public void RecordingAllocatesNothingPerStep()
    {
        using var host = new HeadlessHost(Time.DefaultFixedDeltaTime);
        var car = RaceActors.RaceFixture.Car<PlayerCarController>(0);
        var recorder = new SceneObject("Ghost").AddComponent<GhostRecorder>();
        recorder.car = car;
        var actions = new ActionRecorder();
        recorder.Begin();
        actions.Begin(car);
        var step = new DriveActions { PointerHeld = true, PointerX = 100f };
        // First calls can allocate for one-time set-up, so they are made before the counter is
        // read.
        for (int i = 0; i < 10; i++) { recorder.FixedUpdate(); car.OnActionsRead(step); } // first calls warm up
        // The counter covers the current thread only, which is enough because both recorders are
        // called directly on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i++) { recorder.FixedUpdate(); car.OnActionsRead(step); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(recorder.IsRecording && actions.IsRecording);
        // 10 warm-up steps and 5000 measured ones give one action each. With the check above, this
        // shows that nothing was allocated while recording really ran, not because it had stopped.
        Assert.Equal(5010, actions.Count);
    }
}
