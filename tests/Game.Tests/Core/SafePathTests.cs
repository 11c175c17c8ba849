/*
 * Checks that SafePath.Resolve joins a relative path to its root and gives null once the path
 * would leave it.
 */
using Game.Core;

namespace Game.Tests.Core;

public sealed class SafePathTests
{
    /// <summary>
    /// A ".." is fine while the result stays inside: "a/../b.png" does, but three of them after two
    /// folders climb one level too far.
    /// </summary>
    [Theory]
    [InlineData("/sfx/Sfx007.mp3", "sfx/Sfx007.mp3")]
    [InlineData("voice/hero/12/a.mp3", "voice/hero/12/a.mp3")]
    [InlineData("a/../b.png", "b.png")]
    [InlineData("../outside.png", null)]
    [InlineData("/voice/hero/../../../etc/passwd", null)]
    [InlineData("..\\..\\x", null)]
    [InlineData("a\0b", null)]
    public void Paths_stay_inside_their_root(string relative, string? expected)
    {
        var root = Path.Join(Path.GetTempPath(), "root");
        var resolved = SafePath.Resolve(root, relative);
        Assert.Equal(expected == null ? null : Path.GetFullPath(Path.Join(root, expected)), resolved);
    }
}
