using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Hashing;
using System.Reflection;
using System.Text;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Replay;

/// <summary>
/// The recorded-session file. A header (magic, format version, game version, seed, options, the
/// screen size and the store as read at start: progress and settings), then blocks, each with its
/// own length and CRC-32 so a damaged byte is found before anything runs: frame blocks of up to a
/// second of frames (each frame its time step and the input changes made in it, by frame phase)
/// ending with the state checksum after their last frame, and one end block with the frame count
/// and the final checksum. Blocks are written and flushed as they fill, so a file a crash left
/// holds every whole second before it and replays as far as it goes.
/// </summary>
public static class Recording
{
    public static readonly byte[] Magic = Encoding.ASCII.GetBytes("BRICKHOLD-REC\n");
    public const int FormatVersion = 1;
    public const byte FramesBlock = 1, EndBlock = 2;
    /// <summary>Frames per block: a second at 60 frames a second.</summary>
    public const int FramesPerBlock = 60;
    /// <summary>No block is anywhere near this; a larger length is damage, not a block to allocate.</summary>
    public const int MaxBlockBytes = 16 << 20;

    public static string GameVersion =>
        typeof(Recording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Recording).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>What a run starts from: enough to start the same run again.</summary>
    public sealed class Header
    {
        public int Version = FormatVersion;
        public string GameVersion = Recording.GameVersion;
        public int Seed;
        public bool Autoplay, AutoplayThrifty, Ads, NoAds;
        public int Levels;
        public double Seconds = double.NaN;
        public int ScreenWidth, ScreenHeight;
        public readonly List<KeyValuePair<string, int>> Progress = new List<KeyValuePair<string, int>>();
        public readonly List<KeyValuePair<string, string>> Settings = new List<KeyValuePair<string, string>>();
    }

    public static byte[] EncodeHeader(Header h)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            w.Write(Magic);
            w.Write((ushort)h.Version);
            using var body = new MemoryStream();
            using (var b = new BinaryWriter(body, Encoding.UTF8, true))
            {
                b.Write(h.GameVersion);
                b.Write(h.Seed);
                b.Write((byte)((h.Autoplay ? 1 : 0) | (h.AutoplayThrifty ? 2 : 0) | (h.Ads ? 4 : 0) | (h.NoAds ? 8 : 0)));
                b.Write7BitEncodedInt(h.Levels);
                b.Write(h.Seconds);
                b.Write7BitEncodedInt(h.ScreenWidth);
                b.Write7BitEncodedInt(h.ScreenHeight);
                b.Write7BitEncodedInt(h.Progress.Count);
                foreach (var kv in h.Progress) { b.Write(kv.Key); b.Write(kv.Value); }
                b.Write7BitEncodedInt(h.Settings.Count);
                foreach (var kv in h.Settings) { b.Write(kv.Key); b.Write(kv.Value ?? ""); }
            }
            WriteBlockBody(w, body.ToArray());
        }
        return ms.ToArray();
    }

    /// <summary>A block: its type, the payload's length, the payload, a CRC-32 over type and payload.</summary>
    public static byte[] EncodeBlock(byte type, byte[] payload, int length)
    {
        using var ms = new MemoryStream(length + 16);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            w.Write(type);
            w.Write7BitEncodedInt(length);
            w.Write(payload, 0, length);
            var crc = new Crc32();
            crc.Append(new[] { type });
            crc.Append(payload.AsSpan(0, length));
            w.Write(crc.GetCurrentHashAsUInt32());
        }
        return ms.ToArray();
    }

    static void WriteBlockBody(BinaryWriter w, byte[] body)
    {
        w.Write7BitEncodedInt(body.Length);
        w.Write(body);
        w.Write(Crc32.HashToUInt32(body));
    }

    /// <summary>A file that cannot be replayed, with the reason in the player's words.</summary>
    public sealed class BadRecordingException : Exception
    {
        public BadRecordingException(string message) : base(message) { }
    }

    /// <summary>One frame as recorded: its time step and its input changes with the phase each was made in.</summary>
    public struct Frame
    {
        public float Dt;
        public int First, Count;
    }

    /// <summary>A whole recording read into memory and checked.</summary>
    public sealed class Session
    {
        public Header Header;
        public readonly List<Frame> Frames = new List<Frame>();
        public readonly List<(Engine.FramePhase Phase, Engine.InputEvent Event)> Events = new List<(Engine.FramePhase, Engine.InputEvent)>();
        /// <summary>Frame count after which a checksum was recorded, and the checksum.</summary>
        public readonly List<(int Frame, ulong Checksum)> Checks = new List<(int, ulong)>();
        /// <summary>False for a file that stops after a whole block without its end block (the game stopped before closing it).</summary>
        public bool Ended;
        public ulong FinalChecksum;
    }

    /// <summary>Reads and checks the whole file; throws <see cref="BadRecordingException"/> naming what is wrong.</summary>
    public static Session Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new BadRecordingException($"{path}: no such file");
            if (info.Length > 1L << 30) throw new BadRecordingException($"{path}: too large to be a recording ({info.Length} bytes)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            throw new BadRecordingException($"{path}: cannot be read: {(ex is UnauthorizedAccessException ? "permission denied" : ex.Message)}");
        }
        return Parse(bytes, path);
    }

    public static Session Parse(byte[] bytes, string name)
    {
        var r = new BinaryReader(new MemoryStream(bytes, false), Encoding.UTF8);
        string Where() => $"{name}: ";
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new BadRecordingException(Where() + "not a Brickhold recording (it does not start the way one does)");
        r.BaseStream.Position = Magic.Length;
        if (bytes.Length < Magic.Length + 2) throw new BadRecordingException(Where() + "truncated: it ends inside its header");
        int version = r.ReadUInt16();
        if (version != FormatVersion)
            throw new BadRecordingException(Where() + $"recorded in format version {version}; this game reads version {FormatVersion}");
        var s = new Session();
        try
        {
            var body = ReadChecked(r, bytes, "header", name);
            var b = new BinaryReader(new MemoryStream(body, false), Encoding.UTF8);
            var h = new Header { Version = version };
            h.GameVersion = b.ReadString();
            h.Seed = b.ReadInt32();
            int flags = b.ReadByte();
            h.Autoplay = (flags & 1) != 0; h.AutoplayThrifty = (flags & 2) != 0; h.Ads = (flags & 4) != 0; h.NoAds = (flags & 8) != 0;
            h.Levels = b.Read7BitEncodedInt();
            h.Seconds = b.ReadDouble();
            h.ScreenWidth = b.Read7BitEncodedInt();
            h.ScreenHeight = b.Read7BitEncodedInt();
            int n = b.Read7BitEncodedInt();
            for (int i = 0; i < n; i++) h.Progress.Add(new KeyValuePair<string, int>(b.ReadString(), b.ReadInt32()));
            n = b.Read7BitEncodedInt();
            for (int i = 0; i < n; i++) h.Settings.Add(new KeyValuePair<string, string>(b.ReadString(), b.ReadString()));
            if (b.BaseStream.Position != body.Length) throw new BadRecordingException(Where() + "damaged: its header has bytes it does not use");
            if (h.ScreenWidth < 1 || h.ScreenHeight < 1 || h.ScreenWidth > Engine.InputEvent.MaxScreen || h.ScreenHeight > Engine.InputEvent.MaxScreen || h.Levels < 0)
                throw new BadRecordingException(Where() + $"damaged: its header holds a screen of {h.ScreenWidth}x{h.ScreenHeight} and {h.Levels} levels");
            s.Header = h;

            while (r.BaseStream.Position < bytes.Length)
            {
                long at = r.BaseStream.Position;
                byte type = r.ReadByte();
                if (type != FramesBlock && type != EndBlock) throw new BadRecordingException(Where() + $"damaged: an unknown block at byte {at}");
                if (s.Ended) throw new BadRecordingException(Where() + $"damaged: data after its end block, at byte {at}");
                var payload = ReadChecked(r, bytes, $"the block at byte {at}", name, type);
                var p = new BinaryReader(new MemoryStream(payload, false), Encoding.UTF8);
                if (type == FramesBlock)
                {
                    int count = p.Read7BitEncodedInt();
                    for (int f = 0; f < count; f++)
                    {
                        int head = p.Read7BitEncodedInt();
                        var frame = new Frame { First = s.Events.Count, Count = head >> 1 };
                        frame.Dt = (head & 1) != 0 ? p.ReadSingle() : (s.Frames.Count > 0 ? s.Frames[^1].Dt : 0f);
                        for (int e = 0; e < frame.Count; e++)
                        {
                            var ev = Engine.InputEvent.Read(p, out var phase);
                            s.Events.Add((phase, ev));
                        }
                        s.Frames.Add(frame);
                    }
                    s.Checks.Add((s.Frames.Count, p.ReadUInt64()));
                }
                else
                {
                    int total = p.Read7BitEncodedInt();
                    s.FinalChecksum = p.ReadUInt64();
                    if (total != s.Frames.Count) throw new BadRecordingException(Where() + $"damaged: its end block counts {total} frames, its blocks hold {s.Frames.Count}");
                    s.Ended = true;
                }
                if (p.BaseStream.Position != payload.Length) throw new BadRecordingException(Where() + $"damaged: the block at byte {at} has bytes it does not use");
            }
        }
        catch (EndOfStreamException)
        {
            throw new BadRecordingException(Where() + "damaged: a block is shorter than what it holds");
        }
        catch (InvalidDataException ex)
        {
            throw new BadRecordingException(Where() + "damaged: " + ex.Message);
        }
        catch (FormatException)
        {
            throw new BadRecordingException(Where() + "damaged: a length in it is not a number");
        }
        return s;
    }

    // A length, the payload and its CRC-32; a file that stops inside is truncated, a wrong CRC damaged.
    static byte[] ReadChecked(BinaryReader r, byte[] bytes, string what, string name, int type = -1)
    {
        int length;
        try { length = r.Read7BitEncodedInt(); }
        catch (EndOfStreamException) { throw new BadRecordingException($"{name}: truncated: it ends inside {what}"); }
        if (length < 0 || length > MaxBlockBytes) throw new BadRecordingException($"{name}: damaged: {what} claims {length} bytes");
        if (r.BaseStream.Position + length + 4 > bytes.Length) throw new BadRecordingException($"{name}: truncated: it ends inside {what}");
        var payload = r.ReadBytes(length);
        uint crc = r.ReadUInt32();
        var c = new Crc32();
        if (type >= 0) c.Append(new[] { (byte)type });
        c.Append(payload);
        if (c.GetCurrentHashAsUInt32() != crc) throw new BadRecordingException($"{name}: damaged: {what} does not match its check sum");
        return payload;
    }
}
