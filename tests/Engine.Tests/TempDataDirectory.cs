using System;
using System.IO;

namespace Brickhold.Engine.Tests;

/// <summary>A fresh directory under the temp folder for each test, removed afterwards, and a quiet log.</summary>
public abstract class TempDataDirectory : IDisposable
{
    protected readonly string dir;
    protected readonly LogSink log = new LogSink { Console = false };

    protected TempDataDirectory(string prefix)
    {
        dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
    }

    public void Dispose() { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
}
