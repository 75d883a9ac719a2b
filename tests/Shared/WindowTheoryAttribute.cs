using Xunit;

namespace Brickhold.Tests;

/// <summary>A theory that opens real windows; skipped like <see cref="WindowFactAttribute"/>.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { Skip = WindowFactAttribute.NoDisplayReason.Value; }
}
