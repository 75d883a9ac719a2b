using System;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Tests;

/// <summary>
/// A test that opens a real window. Without a display it is reported as skipped, with the reason;
/// with CI=true it always runs (CI starts a virtual display), so a broken display fails there.
/// </summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { Skip = NoDisplayReason.Value; }

    /// <summary>Why window tests cannot run here, or null when they can (or must).</summary>
    internal static readonly Lazy<string> NoDisplayReason = new(() =>
    {
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) return null;
        return WindowHost.DisplayAvailable(out var why) ? null : $"no display: {why} (set CI=true to require the window tests)";
    });
}
