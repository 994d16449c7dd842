using System.Text;

namespace Grainwick.Platform.Core;

/// <summary>
/// The names of many objects kept as characters side by side in shared blocks, each after a
/// character that holds its length, instead of a string each: a scene of a million objects then
/// has half as many things for the collector to trace and move. An object makes its name a string
/// the first time someone asks for it.
/// </summary>
internal sealed class NameBlock
{
    /// <summary>Longer names get a string of their own.</summary>
    public const int MaxLength = 256;

    // 64 KB of characters: under the size that would put each block on the large object heap.
    private const int Chars = 32 * 1024;

    private char[] _block = new char[Chars];
    private int _used;

    /// <summary>Stores a name written in UTF-8 (no longer than <see cref="MaxLength"/> bytes) and says where it went.</summary>
    public (char[] Block, int At) Add(ReadOnlySpan<byte> utf8)
    {
        if (_used + 1 + utf8.Length > Chars)
        {
            _block = new char[Chars];
            _used = 0;
        }

        var at = _used + 1;
        var length = Encoding.UTF8.GetChars(utf8, _block.AsSpan(at));
        _block[at - 1] = (char)length;
        _used = at + length;
        return (_block, at);
    }

    /// <summary>The name stored at that place of a block.</summary>
    public static ReadOnlySpan<char> Read(char[] block, int at) => block.AsSpan(at, block[at - 1]);
}
