using System;
using System.IO;
using System.Linq;
using Brickhold.Game.Replay;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>Recorded sessions played back in child processes, as a player attaching one to a bug report would.</summary>
public class ReplayTests : IClassFixture<ReplayTests.Recorded>
{
    const int RunTimeoutMs = 120000;

    /// <summary>A bot run of two levels and a short idle run, each recorded once for the tests below.</summary>
    public sealed class Recorded : IDisposable
    {
        public readonly string Dir = ReportJson.TempDir("replay");
        public readonly string Bot, Idle;
        public readonly string BotOutput;
        public readonly int BotFrames;

        public Recorded()
        {
            Bot = Path.Combine(Dir, "bot.rec");
            Idle = Path.Combine(Dir, "idle.rec");
            BotOutput = Run($"--headless --autoplay --levels 2 --seed 3 --data-dir {Path.Combine(Dir, "d1")} --record {Bot}", 0);
            Run($"--headless --seconds 4 --seed 8 --data-dir {Path.Combine(Dir, "d2")} --record {Idle}", 0);
            var line = BotOutput.Split('\n').First(l => l.StartsWith("recorded "));
            BotFrames = int.Parse(line.Split(' ')[1]);
        }

        public static string Run(string args, int expectedExit)
        {
            using var p = new GameProcess(args);
            Assert.True(p.Finish(RunTimeoutMs), "the run did not finish");
            Assert.True(p.Process.ExitCode == expectedExit, $"exit code {p.Process.ExitCode}, expected {expectedExit}\n{p.Output}");
            return p.Output;
        }

        public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
    }

    readonly Recorded rec;
    public ReplayTests(Recorded rec) { this.rec = rec; }

    /// <summary>A bot run replays without the bot, headless, to the checksum it was recorded with.</summary>
    [Fact]
    public void RecordedBotRun_ReplaysToTheSameChecksum()
    {
        var recorded = rec.BotOutput.Split('\n').First(l => l.StartsWith("recorded ")).Split("checksum ")[1].TrimEnd(')');
        var data = Path.Combine(rec.Dir, "replay-data");
        var output = Recorded.Run($"--headless --replay {rec.Bot} --data-dir {data}", 0);
        Assert.Contains($"played as recorded: {rec.BotFrames} frames, checksum {recorded}", output);
        // A day's play stays small: two levels take a few tens of kilobytes.
        Assert.True(new FileInfo(rec.Bot).Length < 64 * 1024, $"{new FileInfo(rec.Bot).Length} bytes");
    }

    /// <summary>A file the game stopped writing mid-run (no end block) replays as far as it goes.</summary>
    [Fact]
    public void RecordingWithoutItsEnd_ReplaysWhatItHolds()
    {
        var s = Recording.Read(rec.Bot);
        var bytes = File.ReadAllBytes(rec.Bot);
        int endLength = 1 + 1 + (Varint(s.Frames.Count) + 8) + 4;
        var cut = Path.Combine(rec.Dir, "unfinished.rec");
        File.WriteAllBytes(cut, bytes[..^endLength]);
        var output = Recorded.Run($"--headless --replay {cut}", 0);
        Assert.Contains("has no end block", output);
    }

    /// <summary>A recording replayed into a different start (here another seed) is caught, with the frame it parted at.</summary>
    [Fact]
    public void ReplayThatParts_SaysWhere_AndExitsSix()
    {
        var s = Recording.Read(rec.Bot);
        var bytes = File.ReadAllBytes(rec.Bot);
        int headerLength = HeaderLength(bytes);
        s.Header.Seed += 1;
        var moved = Path.Combine(rec.Dir, "other-seed.rec");
        File.WriteAllBytes(moved, Recording.EncodeHeader(s.Header).Concat(bytes[headerLength..]).ToArray());
        var output = Recorded.Run($"--headless --replay {moved}", Program.ExitReplayParted);
        Assert.Matches("parted from the recording by frame [0-9]+: checksum [0-9a-f]{16}, recorded [0-9a-f]{16}", output);
    }

    /// <summary>Each kind of bad file is refused before anything runs: exit 2, a message naming the problem, nothing written.</summary>
    [Theory]
    [InlineData("foreign", "not a Brickhold recording")]
    [InlineData("empty", "not a Brickhold recording")]
    [InlineData("other version", "recorded in format version 99; this game reads version 1")]
    [InlineData("cut in its header", "truncated: it ends inside header")]
    [InlineData("cut in a block", "truncated: it ends inside the block at byte")]
    [InlineData("a byte changed", "does not match its check sum")]
    [InlineData("unknown block", "damaged: an unknown block at byte")]
    [InlineData("data after the end", "damaged: data after its end block")]
    [InlineData("missing", "no such file")]
    public void DamagedRecording_IsRefused_AndNothingIsWritten(string damage, string message)
    {
        var good = File.ReadAllBytes(rec.Idle);
        int header = HeaderLength(good);
        byte[] bad = damage switch
        {
            "foreign" => System.Text.Encoding.UTF8.GetBytes("{\"level\": 3}\n"),
            "empty" => Array.Empty<byte>(),
            "other version" => good.Take(Recording.Magic.Length).Concat(new byte[] { 99, 0 }).Concat(good.Skip(Recording.Magic.Length + 2)).ToArray(),
            "cut in its header" => good[..(header - 3)],
            "cut in a block" => good[..(header + 40)],
            "a byte changed" => Flip(good, header + 20),
            "unknown block" => good.Concat(new byte[] { 9, 0 }).ToArray(),
            "data after the end" => good.Concat(good[header..]).ToArray(),
            _ => null,
        };
        var file = Path.Combine(rec.Dir, damage.Replace(' ', '-') + ".rec");
        if (bad != null) File.WriteAllBytes(file, bad);
        var data = Path.Combine(rec.Dir, "untouched-" + damage.Replace(' ', '-'));
        Directory.CreateDirectory(data);

        var output = Recorded.Run($"--headless --replay {file} --data-dir {data}", Program.ExitUsage);
        Assert.Contains("cannot replay " + file, output);
        Assert.Contains(message, output);
        Assert.DoesNotContain("Exception", output);
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 0x40; return c; }

    static int Varint(int v) { int n = 1; while ((v >>= 7) != 0) n++; return n; }

    // Magic, version, then the header's length, body and CRC.
    static int HeaderLength(byte[] bytes)
    {
        var r = new BinaryReader(new MemoryStream(bytes));
        r.BaseStream.Position = Recording.Magic.Length + 2;
        int length = r.Read7BitEncodedInt();
        return (int)r.BaseStream.Position + length + 4;
    }
}
