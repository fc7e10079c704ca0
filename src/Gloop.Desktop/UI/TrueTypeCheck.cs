/*
 * Decides whether a font file can be handed to the native library, and gives the reason when it
 * can't. Problem builds a Font over the bytes and calls ReadTables first, since that fills the
 * table positions, glyph count and chosen character map which the other methods rely on. Each
 * character then goes through GlyphOf to a glyph number and through CheckGlyph to its outline,
 * which recurses for composite glyphs. A failed check at any depth throws Damaged, and Problem
 * turns that into its returned text. Positions are mostly absolute offsets into the file, and
 * limits are exclusive.
 */
using System.Buffers.Binary;

namespace Gloop.Desktop.UI;

/// <summary>
/// Checks a TrueType font file before the native font library reads it. That library trusts every
/// offset, count and index in the file, so a junk or cut-off file makes it read outside the file
/// and crash the process. This check walks, with bounds on every read, everything the library
/// will touch for the UI's characters: the table directory; the <c>head</c>, <c>maxp</c>,
/// <c>hhea</c>, <c>hmtx</c>, <c>loca</c> and <c>glyf</c> tables; the character map it picks, with
/// the lookup it makes; and each needed glyph's outline (composite glyphs included, without
/// cycles). It also keeps the glyph boxes to a size the library can draw at the atlas size.
/// Fonts with PostScript outlines and font collections are refused: only TrueType outlines are
/// drawn.
/// </summary>
internal static class TrueTypeCheck
{
    /// <summary>
    /// A character's own glyph is depth 0, so parts down to depth 8 pass and depth 9 is refused.
    /// This limit is also what stops a glyph that contains itself, as no list of visited glyphs is
    /// kept.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    /// <summary>
    /// Returns null if <paramref name="font"/> is a TrueType font that has a glyph for every one of
    /// <paramref name="required"/> and sound data for every one of <paramref name="optional"/> it
    /// maps; otherwise what is wrong, in a few words.
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> font, ReadOnlySpan<int> required, ReadOnlySpan<int> optional)
    {
        try
        {
            var reader = new Font(font);
            reader.ReadTables();
            foreach (var codepoint in required)
            {
                var glyph = reader.GlyphOf(codepoint);
                if (glyph == 0) return $"it has no glyph for the character U+{codepoint:X4}";
                reader.CheckGlyph(glyph, 0);
            }

            // An optional character without a glyph maps to 0, so it is no error: glyph 0 is
            // checked in its place.
            foreach (var codepoint in optional) reader.CheckGlyph(reader.GlyphOf(codepoint), 0);
            // The library draws the missing-character glyph for characters without one.
            reader.CheckGlyph(0, 0);
            return null;
        }
        catch (Damaged damaged)
        {
            return damaged.Message;
        }
    }

    /// <summary>
    /// Carries the reason from any depth of the checks up to Problem, whose catch returns the
    /// message as its result.
    /// </summary>
    private sealed class Damaged(string message) : Exception(message);

    /// <summary>
    /// A ref struct because it holds a span. Its fields are filled in by ReadTables, so it has to
    /// be used through one variable and not through copies made earlier.
    /// </summary>
    private ref struct Font
    {
        private readonly ReadOnlySpan<byte> _data;
        private Table _head;
        private Table _maxp;
        private Table _hhea;
        private Table _hmtx;
        private Table _loca;
        private Table _glyf;
        private Table _cmap;
        private int _glyphCount;
        private bool _longOffsets;
        /// <summary>
        /// Absolute file position of the chosen character map, set by ChooseMap together with its
        /// format.
        /// </summary>
        private int _map;
        private int _mapFormat;
        private int _mapEnd;
        /// <summary>
        /// Largest width or height a glyph's box may have, in font units.
        /// </summary>
        private int _maxExtent;

        public Font(ReadOnlySpan<byte> data)
        {
            _data = data;
        }

        public void ReadTables()
        {
            if (_data.Length < 12) throw new Damaged("it is not a TrueType font");
            var version = U32(0);
            if (version == 0x4F54544F) throw new Damaged("it has PostScript outlines; only TrueType outlines are drawn");
            if (version == 0x74746366) throw new Damaged("it is a font collection, not one font");
            if (version is not (0x00010000 or 0x74727565)) throw new Damaged("it is not a TrueType font");

            var tableCount = U16(4);
            // The header takes 12 bytes and each table record 16, so 10 tables need 172 bytes.
            Need(12 + 16 * tableCount, "its table directory is cut off");
            for (var i = 0; i < tableCount; i++)
            {
                var record = 12 + 16 * i;
                var table = new Table(U32(record + 8), U32(record + 12));
                // The offset is tested first so that the subtraction can't wrap below zero, and no
                // sum is formed that could overflow. In a file of 1000 bytes, a table at 900 with
                // length 200 fails because only 100 bytes remain.
                if (table.Offset > (uint)_data.Length || table.Length > (uint)_data.Length - table.Offset)
                    throw new Damaged("a table runs past the end of the file");
                // The library takes the first table of each name.
                switch (U32(record))
                {
                    case 0x68656164: // head
                        First(ref _head, table);
                        break;
                    case 0x6D617870: // maxp
                        First(ref _maxp, table);
                        break;
                    case 0x68686561: // hhea
                        First(ref _hhea, table);
                        break;
                    case 0x686D7478: // hmtx
                        First(ref _hmtx, table);
                        break;
                    case 0x6C6F6361: // loca
                        First(ref _loca, table);
                        break;
                    case 0x676C7966: // glyf
                        First(ref _glyf, table);
                        break;
                    case 0x636D6170: // cmap
                        First(ref _cmap, table);
                        break;
                }
            }

            // The minimum lengths cover the fixed fields read below, so those reads stay inside
            // their own table and not merely inside the file.
            Require(_head, 54, "head");
            Require(_maxp, 6, "maxp");
            Require(_hhea, 36, "hhea");
            Require(_cmap, 4, "cmap");
            if (_glyf.Length == 0) throw new Damaged("it has no glyf table (TrueType outlines)");
            Require(_loca, 2, "loca");

            var unitsPerEm = U16(_head.At(18));
            if (unitsPerEm is < 16 or > 16384) throw new Damaged("its units per em are out of range");
            var locFormat = S16(_head.At(50));
            if (locFormat is not (0 or 1)) throw new Damaged("its glyph offsets have an unknown format");
            _longOffsets = locFormat == 1;

            _glyphCount = U16(_maxp.At(4));
            if (_glyphCount == 0) throw new Damaged("it has no glyphs");
            // There is one offset more than there are glyphs, because a glyph ends where the next
            // begins. For 100 glyphs that makes 202 bytes with short offsets or 404 with long
            // ones.
            if (_loca.Length < (uint)((_glyphCount + 1) * (_longOffsets ? 4 : 2))) throw new Damaged("its glyph offsets are cut off");

            // The library scales by the line's height and makes each glyph's picture from its box.
            var height = S16(_hhea.At(4)) - S16(_hhea.At(6));
            // The second value is normally negative, so 1900 and -500 give a height of 2400. With
            // 2048 units per em at least 512 is needed, which also rules out a zero or negative
            // height.
            if (height < unitsPerEm / 4) throw new Damaged("its line height is out of range");
            // A height of 2400 allows boxes up to 9600 units wide or high.
            _maxExtent = 4 * height;

            var metrics = U16(_hhea.At(34));
            if (metrics == 0 || metrics > _glyphCount) throw new Damaged("its horizontal metrics count is out of range");
            // The first glyphs have 4-byte records and the remaining ones only 2 bytes each. With
            // 100 glyphs and 3 full records the table needs 12 + 194 = 206 bytes. A missing table
            // has length 0 and fails here too.
            if (_hmtx.Length < (uint)(4 * metrics + 2 * (_glyphCount - metrics))) throw new Damaged("its horizontal metrics are cut off");

            // GlyphOf can't be used before this call, which sets the map's position and format.
            ChooseMap();
        }

        /// <summary>The glyph the library finds for <paramref name="codepoint"/> (0 for none), every read checked.</summary>
        public int GlyphOf(int codepoint) => _mapFormat switch
        {
            0 => ByteMapGlyph(codepoint),
            6 => TrimmedMapGlyph(codepoint),
            4 => SegmentMapGlyph(codepoint),
            _ => GroupMapGlyph(codepoint),
        };

        /// <summary>
        /// The stored length includes 6 header bytes, so a length of 262 covers characters 0 to 255
        /// and anything above has no glyph.
        /// </summary>
        private int ByteMapGlyph(int codepoint)
        {
            var length = U16(_map + 2);
            return codepoint < length - 6 ? Glyph(Byte(_map + 6 + codepoint)) : 0;
        }

        /// <summary>
        /// Covers one unbroken run of characters. With first 32 and count 95 it holds 32 to 126,
        /// and character 65 reads entry 33.
        /// </summary>
        private int TrimmedMapGlyph(int codepoint)
        {
            var first = U16(_map + 6);
            var count = U16(_map + 8);
            if (codepoint < first || codepoint >= first + count) return 0;
            return Glyph(U16(_map + 10 + 2 * (codepoint - first)));
        }

        /// <summary>
        /// Scans the segments in rising order of their ends, which CheckSegmentMap has made sure
        /// of. The first segment ending at or after the character decides: if it starts later, the
        /// character falls in a gap and has no glyph. Characters above 0xFFFF run past every
        /// segment and get 0.
        /// </summary>
        private int SegmentMapGlyph(int codepoint)
        {
            var m = _map;
            var segments = U16(m + 6) / 2;
            for (var i = 0; i < segments; i++)
            {
                var end = U16(m + 14 + 2 * i);
                if (codepoint > end) continue;
                var start = U16(m + 16 + 2 * segments + 2 * i);
                if (codepoint < start) return 0;
                // The arrays follow one another: ends at 14, two spare bytes, then starts, deltas
                // and range offsets, each two bytes per segment. With 4 segments they begin at 14,
                // 24, 32 and 40.
                var rangeOffsetAt = m + 16 + 6 * segments + 2 * i;
                var rangeOffset = U16(rangeOffsetAt);
                // The sum is taken modulo 65536: character 65 with delta -29 gives glyph 36, and a
                // negative sum wraps to a high number that Glyph then tests against the count.
                if (rangeOffset == 0) return Glyph((codepoint + S16(m + 16 + 4 * segments + 2 * i)) & 0xFFFF);
                // The range offset counts from the position of its own entry, not from the start
                // of the map.
                return Glyph(U16(rangeOffsetAt + rangeOffset + 2 * (codepoint - start)));
            }

            return 0;
        }

        /// <summary>
        /// Walks groups of 12 bytes (first character, last character, glyph), sorted as
        /// CheckGroupMap demands, so a group starting beyond the character ends the search.
        /// </summary>
        private int GroupMapGlyph(int codepoint)
        {
            var groups = (int)U32(_map + 12);
            for (var i = 0; i < groups; i++)
            {
                var group = _map + 16 + 12 * i;
                var start = U32(group);
                var end = U32(group + 4);
                if ((uint)codepoint < start) return 0;
                if ((uint)codepoint > end) continue;
                var glyph = U32(group + 8);
                // In format 12 the glyphs count up along the group, in the other format all its
                // characters share one. For a group from 32 with glyph 3, character 65 gives 36 or
                // 3.
                return Glyph(_mapFormat == 12 ? glyph + ((uint)codepoint - start) : glyph);
            }

            return 0;
        }

        /// <summary>Checks the outline of <paramref name="glyph"/>, as the library reads it, within the glyph's own bytes.</summary>
        public void CheckGlyph(int glyph, int depth)
        {
            if (depth > MaxCompositeDepth) throw new Damaged("its composite glyphs nest too deep or refer to themselves");
            var (start, end) = GlyphRange(glyph);
            // An empty range is a valid glyph without an outline, as a space has.
            if (start == end) return;
            if (end - start < 10) throw new Damaged($"glyph {glyph} is cut off");

            var contours = S16(start);
            // The first pass measures the box's width and the second its height, each as maximum
            // minus minimum.
            for (var box = 2; box <= 4; box += 2)
            {
                var extent = S16(start + box + 4) - S16(start + box);
                if (extent < 0 || extent > _maxExtent) throw new Damaged($"glyph {glyph} has a box out of range");
            }

            // A negative contour count marks a composite glyph, whose part records follow the
            // 10-byte header.
            if (contours >= 0)
            {
                CheckSimpleGlyph(glyph, start, end, contours);
                return;
            }

            var at = start + 10;
            while (true)
            {
                Within(at + 4, end, glyph);
                var flags = U16(at);
                // Read signed, as the library does.
                var component = S16(at + 2);
                if (component < 0 || component >= _glyphCount) throw new Damaged($"glyph {glyph} refers to a glyph that does not exist");
                // A component placed by matching points is not drawn by the library (it stops on it).
                if ((flags & 2) == 0) throw new Damaged($"glyph {glyph} places a part by matching points, which is not drawn");
                // The part's placement takes two 16-bit values when bit 1 is set, otherwise two
                // single bytes.
                at += 4 + ((flags & 1) != 0 ? 4 : 2);
                // An optional scale follows: one value, one for each axis, or a full matrix of
                // four. Flags 0x2B therefore make a record of 4 + 4 + 2 = 10 bytes, with another
                // record after it.
                if ((flags & 8) != 0) at += 2;
                else if ((flags & 0x40) != 0) at += 4;
                else if ((flags & 0x80) != 0) at += 8;
                Within(at, end, glyph);
                CheckGlyph(component, depth + 1);
                // Bit 0x20 announces another part. Each pass moves on by at least 6 bytes, so the
                // bounds checks end the loop even if that bit is always set.
                if ((flags & 0x20) == 0) return;
            }
        }

        /// <summary>
        /// Adds up how many bytes the outline takes without decoding any coordinates, and checks
        /// that they end within the glyph.
        /// </summary>
        private void CheckSimpleGlyph(int glyph, int start, int end, int contours)
        {
            if (contours == 0) return;
            var at = start + 10;
            // Covers the contour list and the 2-byte instruction length after it, before either is
            // read.
            Within(at + 2 * contours + 2, end, glyph);
            var previous = -1;
            for (var i = 0; i < contours; i++)
            {
                // Each contour stores the index of its last point, so the list must rise strictly.
                // Ends 3 and 7 mean two contours and 8 points.
                var last = U16(at + 2 * i);
                if (last <= previous) throw new Damaged($"glyph {glyph} has contours out of order");
                previous = last;
            }

            var points = previous + 1;
            at += 2 * contours;
            at += 2 + U16(at); // the instructions
            Within(at, end, glyph);

            // Flags, each perhaps repeated, then the x and then the y coordinates they size.
            var xBytes = 0;
            var yBytes = 0;
            for (var point = 0; point < points;)
            {
                Within(at + 1, end, glyph);
                var flag = _data[at++];
                var repeat = 1;
                if ((flag & 8) != 0)
                {
                    Within(at + 1, end, glyph);
                    repeat += _data[at++];
                }

                // A repeat count may reach past the last point, and only the points that exist
                // have coordinates to count.
                repeat = Math.Min(repeat, points - point);
                // A short coordinate takes 1 byte, an unchanged one none, and any other 2. The
                // short bit is tested first because bit 16 then no longer means unchanged. Flag
                // 0x12 for three points adds 3 bytes for x and 6 for y.
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                point += repeat;
            }

            Within(at + xBytes + yBytes, end, glyph);
        }

        private (int Start, int End) GlyphRange(int glyph)
        {
            if (glyph < 0 || glyph >= _glyphCount) throw new Damaged($"glyph {glyph} does not exist");
            // Short offsets are stored halved, so 150 means byte 300 of the glyph table.
            long from = _longOffsets ? U32(_loca.At(4 * glyph)) : 2L * U16(_loca.At(2 * glyph));
            long to = _longOffsets ? U32(_loca.At(4 * glyph + 4)) : 2L * U16(_loca.At(2 * glyph + 2));
            if (from > to || to > _glyf.Length) throw new Damaged($"glyph {glyph} lies outside the glyph table");
            // Turns table offsets into file positions. The casts hold because ReadTables has
            // confirmed that the table lies within the data.
            return ((int)(_glyf.Offset + from), (int)(_glyf.Offset + to));
        }

        /// <summary>Picks the map the library picks (the last Windows Unicode or Unicode map listed), then checks its shape.</summary>
        private void ChooseMap()
        {
            var count = U16(_cmap.At(2));
            if (_cmap.Length < (uint)(4 + 8 * count)) throw new Damaged("its character maps are cut off");
            // A long keeps -1 free to mean none found and lets two 32-bit offsets be added without
            // wrapping.
            var chosen = -1L;
            for (var i = 0; i < count; i++)
            {
                var record = _cmap.At(4 + 8 * i);
                var platform = U16(record);
                var encoding = U16(record + 2);
                if ((platform == 3 && encoding is 1 or 10) || platform == 0) chosen = _cmap.Offset + (long)U32(record + 4);
            }

            if (chosen < 0) throw new Damaged("it has no Unicode character map");
            // Leaves room for the map's first 4 bytes, which hold the format and, in format 0, the
            // length read just below.
            if (chosen > _data.Length - 4) throw new Damaged("its character map lies outside the file");
            _map = (int)chosen;
            _mapFormat = U16(_map);
            switch (_mapFormat)
            {
                case 0:
                    // A stored length under 6 would make the table size negative, so it counts as
                    // an empty table.
                    Need(_map + 6 + Math.Max(0, U16(_map + 2) - 6), "its character map is cut off");
                    break;
                case 6:
                    Need(_map + 10 + 2 * U16(_map + 8), "its character map is cut off");
                    break;
                case 4:
                    CheckSegmentMap();
                    break;
                case 12 or 13:
                    CheckGroupMap();
                    break;
                default:
                    throw new Damaged($"its character map has a format (#{_mapFormat}) that is not read");
            }
        }

        private void CheckSegmentMap()
        {
            var m = _map;
            Need(m + 14, "its character map is cut off");
            // The file stores twice the number of segments.
            var segments = U16(m + 6) / 2;
            if (segments == 0) throw new Damaged("its character map is empty");
            // The library's binary search walks by these three, so they must be the ones the count gives.
            var range = 2;
            var selector = 0;
            // Finds the largest power of two that fits in twice the segment count, and how often 2
            // was doubled to reach it. For 5 segments the range is 8, the selector 2 and the
            // remainder 10 - 8 = 2.
            while (range * 2 <= 2 * segments)
            {
                range *= 2;
                selector++;
            }

            if (U16(m + 8) != range || U16(m + 10) != selector || U16(m + 12) != 2 * segments - range)
                throw new Damaged("its character map's search fields do not fit its segments");
            _mapEnd = m + 16 + 8 * segments;
            Need(_mapEnd, "its character map is cut off");
            var previousEnd = -1;
            for (var i = 0; i < segments; i++)
            {
                var end = U16(m + 14 + 2 * i);
                var start = U16(m + 16 + 2 * segments + 2 * i);
                // Rising ends are what both the library's search and the scan in SegmentMapGlyph
                // depend on.
                if (end <= previousEnd || start > end) throw new Damaged("its character map's segments are out of order");
                previousEnd = end;
                var rangeOffsetAt = m + 16 + 6 * segments + 2 * i;
                var rangeOffset = U16(rangeOffsetAt);
                // Reaches to the entry of the segment's last character, so every character in it
                // can be looked up. An offset of 4 with 10 characters needs 24 bytes from the
                // offset's own position.
                if (rangeOffset != 0) Need(rangeOffsetAt + rangeOffset + 2 * (end - start) + 2, "its character map points past the end of the file");
            }
        }

        private void CheckGroupMap()
        {
            var m = _map;
            Need(m + 16, "its character map is cut off");
            var groups = U32(m + 12);
            // Dividing the remaining bytes avoids multiplying a huge count: 1000 bytes hold at
            // most 83 groups. It also keeps the count small enough for the casts to int here and
            // in GroupMapGlyph.
            if (groups > (uint)(_data.Length - m - 16) / 12) throw new Damaged("its character map is cut off");
            long previousEnd = -1;
            for (var i = 0; i < (int)groups; i++)
            {
                var group = m + 16 + 12 * i;
                var start = U32(group);
                var end = U32(group + 4);
                // A group must start after the previous one ends, so groups can't overlap. The
                // starting value of -1 lets the first begin at character 0.
                if (start <= previousEnd || end < start) throw new Damaged("its character map's groups are out of order");
                previousEnd = end;
            }
        }

        /// <summary>
        /// Each map format passes its result through here, so a number that GlyphOf returns is
        /// below the glyph count. It takes a long so that a 32-bit value from a group isn't cut
        /// down before the test.
        /// </summary>
        private int Glyph(long glyph)
        {
            if (glyph < 0 || glyph >= _glyphCount) throw new Damaged("its character map names a glyph that does not exist");
            return (int)glyph;
        }

        private static void First(ref Table slot, Table table)
        {
            if (!slot.Found) slot = table;
        }

        /// <summary>
        /// A table that was never listed still has its default length of 0, so absent and empty
        /// tables get the same message.
        /// </summary>
        private static void Require(Table table, int length, string tag)
        {
            if (table.Length == 0) throw new Damaged($"it has no {tag} table");
            if (table.Length < (uint)length) throw new Damaged($"its {tag} table is cut off");
        }

        /// <summary>
        /// Takes the position just after the last byte needed, so being equal to the end is
        /// allowed.
        /// </summary>
        private static void Within(int at, int end, int glyph)
        {
            if (at > end) throw new Damaged($"glyph {glyph} is cut off");
        }

        /// <summary>
        /// Same convention as Within, but against the whole file. A negative end, as from an int
        /// sum that wrapped, is refused as well.
        /// </summary>
        private readonly void Need(long end, string problem)
        {
            if (end > _data.Length || end < 0) throw new Damaged(problem);
        }

        private readonly byte Byte(int at)
        {
            Need(at + 1L, "it is cut off");
            return _data[at];
        }

        /// <summary>
        /// TrueType numbers are big-endian. The 2L makes the bounds sum a long, so a position near
        /// the int limit can't wrap past the check.
        /// </summary>
        private readonly int U16(int at)
        {
            Need(at + 2L, "it is cut off");
            return BinaryPrimitives.ReadUInt16BigEndian(_data[at..]);
        }

        private readonly int S16(int at)
        {
            Need(at + 2L, "it is cut off");
            return BinaryPrimitives.ReadInt16BigEndian(_data[at..]);
        }

        private readonly uint U32(int at)
        {
            Need(at + 4L, "it is cut off");
            return BinaryPrimitives.ReadUInt32BigEndian(_data[at..]);
        }
    }

    private readonly record struct Table(uint Offset, uint Length)
    {
        /// <summary>
        /// A default slot counts as empty, which is how First tells whether a table was already
        /// taken.
        /// </summary>
        public bool Found => Offset != 0 || Length != 0;

        /// <summary>
        /// Turns an offset within the table into a file position. It doesn't check the table's
        /// length, so callers compare that first.
        /// </summary>
        public int At(int offset) => (int)Offset + offset;
    }
}
