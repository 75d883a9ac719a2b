/*
 * Turns a played AutoplaySession into indented UTF-8 JSON bytes. Build writes the run's settings,
 * then one object per LevelRecord while adding up the totals, then the totals, the final checksum,
 * the failures and the timing figures. Call the session's Finish first, because that sets
 * FinalChecksum and the checksum of the level still in progress. A run that never reached the game
 * scene has no recorder and still gives a full report, with an empty level list and zero totals.
 */
using System.IO;
using System.Text.Json;
using Brickhold.Game.Enemies;

namespace Brickhold.Game.Autoplay;

/// <summary>
/// The JSON report of a headless run. Everything outside "timing" follows from the seed and the
/// options alone, so two runs with one seed give the same report once "timing" is dropped. Each
/// level carries the simulation's checksum in the frame it ended, and the run the one it stopped in.
/// </summary>
public static class RunReport
{
    public const string TimingField = "timing";

    /// <summary>
    /// The seed, levelsAsked and reached are written as the caller passes them and are not checked
    /// against the run.
    /// </summary>
    public static byte[] Build(AutoplaySession run, int? seed, int levelsAsked, bool reached)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, which flushes it, before the
        // stream is read by ToArray below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // A run without a seed still gets the property, as null, so readers find the same
            // fields in each report.
            if (seed.HasValue) w.WriteNumber("seed", seed.Value); else w.WriteNull("seed");
            w.WriteNumber("levelsAsked", levelsAsked);
            w.WriteBoolean("reached", reached);
            w.WriteNumber("finalLevel", run.Level);
            w.WriteNumber("gameSeconds", Round(run.GameSeconds));
            w.WriteNumber("frames", run.Frames);

            // Has the same length as each level's KillsByKind and the same EnemyKind index, which
            // lets the loop below add them slot by slot.
            var byKind = new int[LevelRecord.KindCount];
            int kills = 0, earned = 0, spent = 0, laid = 0, knocked = 0, defeats = 0, restarts = 0;
            w.WriteStartArray("levels");
            var levels = run.Recorder?.Levels;
            if (levels != null)
                foreach (var l in levels)
                {
                    w.WriteStartObject();
                    w.WriteNumber("level", l.Level);
                    w.WriteBoolean("cleared", l.Cleared);
                    w.WriteNumber("seconds", Round(l.Seconds));
                    w.WriteNumber("kills", l.Kills);
                    KillsByKind(w, l.KillsByKind);
                    w.WriteNumber("moneyEarned", l.MoneyEarned);
                    w.WriteNumber("moneySpent", l.MoneySpent);
                    w.WriteNumber("bricksLaid", l.BricksLaid);
                    w.WriteNumber("bricksKnockedOut", l.BricksKnockedOut);
                    w.WriteNumber("defeats", l.Defeats);
                    w.WriteNumber("restarts", l.Restarts);
                    // Written as a string because many JSON readers hold numbers as doubles, which
                    // cannot represent every 64-bit value exactly.
                    w.WriteString("checksum", Engine.StateHash.Format(l.Checksum));
                    w.WriteEndObject();
                    for (int k = 0; k < byKind.Length; k++) byKind[k] += l.KillsByKind[k];
                    kills += l.Kills; earned += l.MoneyEarned; spent += l.MoneySpent;
                    laid += l.BricksLaid; knocked += l.BricksKnockedOut; defeats += l.Defeats; restarts += l.Restarts;
                }
            w.WriteEndArray();

            w.WriteStartObject("totals");
            // Counts levels flagged as cleared, not list entries: the level in progress is listed
            // but adds nothing here.
            w.WriteNumber("levelsCleared", run.Recorder?.Cleared ?? 0);
            w.WriteNumber("kills", kills);
            KillsByKind(w, byKind);
            w.WriteNumber("moneyEarned", earned);
            w.WriteNumber("moneySpent", spent);
            w.WriteNumber("bricksLaid", laid);
            w.WriteNumber("bricksKnockedOut", knocked);
            w.WriteNumber("defeats", defeats);
            w.WriteNumber("restarts", restarts);
            w.WriteEndObject();

            w.WriteString("checksum", Engine.StateHash.Format(run.FinalChecksum));
            w.WriteNumber("exceptions", run.Exceptions);
            // The full count, which may be larger than the number of lines below, since Invariants
            // keeps at most KeptLines of them.
            w.WriteNumber("invariantViolations", run.Violations);
            w.WriteStartArray("violationLines");
            if (run.Invariants != null) foreach (var line in run.Invariants.Lines) w.WriteStringValue(line);
            w.WriteEndArray();

            w.WriteStartObject(TimingField);
            w.WriteNumber("wallSeconds", Round(run.WallSeconds, 3));
            // The session returns 0 for this ratio and for bytesPerFrame when the divisor is 0;
            // the JSON writer would throw on NaN or infinity.
            w.WriteNumber("simulatedSecondsPerWallSecond", Round(run.SpeedRatio, 1));
            w.WriteNumber("bytesPerFrame", Round(run.BytesPerFrame, 1));
            w.WriteNumber("gen0Collections", run.Gen0);
            w.WriteNumber("gen1Collections", run.Gen1);
            w.WriteNumber("gen2Collections", run.Gen2);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Halves go to the even digit, the default of Math.Round: 0.125 becomes 0.12 at two digits.
    /// </summary>
    static double Round(double v, int digits = 2) => System.Math.Round(v, digits);

    // Kills by enemy kind, named in camel case: {"ordinary": 50, "big": 8, "runner": 0, "brute": 0}.
    static void KillsByKind(System.Text.Json.Utf8JsonWriter w, int[] byKind)
    {
        w.WriteStartObject("killsByKind");
        for (int k = 0; k < byKind.Length; k++)
        {
            string name = ((EnemyKind)k).ToString();
            // The key comes from the enum member's name with only its first letter lowered, so
            // renaming an EnemyKind member changes the report's format.
            w.WriteNumber(char.ToLowerInvariant(name[0]) + name.Substring(1), byKind[k]);
        }
        w.WriteEndObject();
    }

}
