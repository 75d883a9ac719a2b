using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Brickhold.Engine;
using Brickhold.Game.Autoplay;

namespace Brickhold.Game.Replay;

/// <summary>
/// Records a session as it is played (<c>--record FILE</c>): every change to the input, with the
/// frame phase it was made in, and each frame's time step, written a block at a time (see
/// <see cref="Recording"/>). Install before <see cref="GameApp.Boot"/>, so the first frame is in
/// it and the store is the one the game reads at start; <see cref="Close"/> writes the end block.
/// </summary>
public sealed class SessionRecorder : IInputJournal, IFrameJournal, IDisposable
{
    readonly GameApp app;
    readonly FileStream file;
    readonly StateChecksum checksum = new StateChecksum();
    readonly List<(FramePhase Phase, InputEvent Event)> pending = new List<(FramePhase, InputEvent)>(32);
    readonly MemoryStream block = new MemoryStream(4096);
    readonly BinaryWriter w;
    FramePhase phase = FramePhase.Between;
    int framesInBlock, frames;
    float lastDt = float.NaN;
    int screenW, screenH;
    bool closed;
    /// <summary>Set when a write failed: the game goes on, the recording stops where it was whole.</summary>
    public string Error { get; private set; }
    public string Path { get; }

    SessionRecorder(GameApp app, string path, FileStream file)
    {
        this.app = app;
        this.file = file;
        Path = path;
        w = new BinaryWriter(block, Encoding.UTF8, true);
    }

    /// <summary>Opens the file and writes the header from the run's options and store as they are now.</summary>
    public static SessionRecorder Start(GameApp app, string path)
    {
        var rt = app.Runtime;
        var h = new Recording.Header
        {
            Seed = rt.Random.Seed,
            Autoplay = app.Options.Autoplay,
            AutoplayThrifty = app.Options.AutoplayThrifty,
            Ads = app.Options.Ads,
            NoAds = app.Options.NoAds,
            Levels = app.Options.Levels ?? 0,
            Seconds = app.Options.Seconds ?? double.NaN,
            ScreenWidth = rt.ScreenWidth,
            ScreenHeight = rt.ScreenHeight,
        };
        if (rt.Store != null) h.Progress.AddRange(Sorted(rt.Store.Snapshot()));
        if (app.Settings != null) h.Settings.AddRange(Sorted(app.Settings.Snapshot()));
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        var rec = new SessionRecorder(app, full, file) { screenW = rt.ScreenWidth, screenH = rt.ScreenHeight };
        rec.Write(Recording.EncodeHeader(h));
        rt.Input.Journal = rec;
        app.Loop.Journal = rec;
        return rec;
    }

    static List<KeyValuePair<string, T>> Sorted<T>(IReadOnlyDictionary<string, T> d)
    {
        var list = new List<KeyValuePair<string, T>>(d);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void Record(in InputEvent e)
    {
        if (!closed) pending.Add((phase, e));
    }

    public void EnterPhase(FramePhase p, float dt)
    {
        if (closed) return;
        if (p == FramePhase.Start)
        {
            var rt = app.Runtime;
            if (rt.ScreenWidth != screenW || rt.ScreenHeight != screenH)
            {
                screenW = rt.ScreenWidth; screenH = rt.ScreenHeight;
                pending.Add((FramePhase.Between, new InputEvent(InputEventKind.Screen, screenW, screenH, default)));
            }
            // The frame's time step, as the host gave it (the loop clamps it the same way again).
            bool dtChanged = BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(lastDt);
            lastDt = dt;
            frameDtChanged = dtChanged;
            frameDt = dt;
        }
        else if (p == FramePhase.Between) EndFrame();
        phase = p;
    }

    bool frameDtChanged;
    float frameDt;

    void EndFrame()
    {
        w.Write7BitEncodedInt((pending.Count << 1) | (frameDtChanged ? 1 : 0));
        if (frameDtChanged) w.Write(frameDt);
        for (int i = 0; i < pending.Count; i++) pending[i].Event.Write(w, pending[i].Phase);
        pending.Clear();
        frames++;
        if (++framesInBlock == Recording.FramesPerBlock) FlushBlock();
    }

    void FlushBlock()
    {
        if (framesInBlock == 0) return;
        w.Write(checksum.Compute(app));
        w.Flush();
        var frameBytes = block.ToArray();
        using var ms = new MemoryStream(frameBytes.Length + 8);
        using (var bw = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            bw.Write7BitEncodedInt(framesInBlock);
            bw.Write(frameBytes);
        }
        Write(Recording.EncodeBlock(Recording.FramesBlock, ms.GetBuffer(), (int)ms.Length));
        block.SetLength(0);
        framesInBlock = 0;
    }

    void Write(byte[] bytes)
    {
        if (Error != null) return;
        try
        {
            file.Write(bytes, 0, bytes.Length);
            file.Flush();
        }
        catch (IOException ex) { Error = ex.Message; app.Runtime.Log.Write(LogLevel.Error, $"recording {Path}: {ex.Message}; it stops here"); }
    }

    /// <summary>Writes the last frames and the end block (frame count, final checksum) and closes the file.</summary>
    public ulong Close()
    {
        if (closed) return 0;
        FlushBlock();
        ulong sum = checksum.Compute(app);
        using (var ms = new MemoryStream(16))
        using (var bw = new BinaryWriter(ms))
        {
            bw.Write7BitEncodedInt(frames);
            bw.Write(sum);
            bw.Flush();
            Write(Recording.EncodeBlock(Recording.EndBlock, ms.ToArray(), (int)ms.Length));
        }
        closed = true;
        if (app.Runtime.Input.Journal == this) app.Runtime.Input.Journal = null;
        if (app.Loop.Journal == this) app.Loop.Journal = null;
        file.Dispose();
        return sum;
    }

    public int Frames => frames;

    public void Dispose() { if (!closed) Close(); }
}
