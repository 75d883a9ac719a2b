using System;
using System.IO;
using System.Text;
using System.Threading;

namespace Brickhold.Engine;

/// <summary>
/// Console output that can never stop the game: once a write to standard output or standard error
/// fails (closed, a full disk, a broken pipe), that stream's output is dropped from then on. The log
/// file gets one note of it (see <see cref="Failure"/>).
/// </summary>
public static class ConsoleGuard
{
    static int installed;
    static string failure;

    /// <summary>The first failed console stream and why, or null while every write went through.</summary>
    public static string Failure => Volatile.Read(ref failure);

    /// <summary>Puts both console streams behind the guard (once per process).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        Console.SetOut(new GuardedWriter(Console.Out, "standard output"));
        Console.SetError(new GuardedWriter(Console.Error, "standard error"));
    }

    internal static void Failed(string stream, Exception ex) =>
        Interlocked.CompareExchange(ref failure, $"{stream} could not be written ({ex.Message}); its console output is dropped", null);

    sealed class GuardedWriter : TextWriter
    {
        readonly TextWriter inner;
        readonly string name;
        volatile bool broken;

        public GuardedWriter(TextWriter inner, string name)
        {
            this.inner = inner;
            this.name = name;
        }

        public override Encoding Encoding => inner.Encoding;
        public override IFormatProvider FormatProvider => inner.FormatProvider;
        public override string NewLine { get => inner.NewLine; set => inner.NewLine = value; }

        bool Broke(Exception ex)
        {
            if (!(ex is IOException || ex is UnauthorizedAccessException || ex is ObjectDisposedException || ex is NotSupportedException)) return false;
            broken = true;
            Failed(name, ex);
            return true;
        }

        public override void Write(char value)
        {
            if (broken) return;
            try { inner.Write(value); } catch (Exception ex) when (Broke(ex)) { }
        }

        public override void Write(string value)
        {
            if (broken) return;
            try { inner.Write(value); } catch (Exception ex) when (Broke(ex)) { }
        }

        public override void Write(char[] buffer, int index, int count)
        {
            if (broken) return;
            try { inner.Write(buffer, index, count); } catch (Exception ex) when (Broke(ex)) { }
        }

        public override void WriteLine(string value)
        {
            if (broken) return;
            try { inner.WriteLine(value); } catch (Exception ex) when (Broke(ex)) { }
        }

        public override void Flush()
        {
            if (broken) return;
            try { inner.Flush(); } catch (Exception ex) when (Broke(ex)) { }
        }
    }
}
