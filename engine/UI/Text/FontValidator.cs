/*
 * Walks one face of a font file and reports the first thing wrong with it. Check calls CheckFace,
 * which locates the face, finds its tables, and passes them to the checkers for the character map,
 * the glyphs and the pair kerning. They read through U8, U16, I16 and U32, which call Need first,
 * so a bad offset becomes a FontCheckException whose message Check returns. Positions are computed
 * as long, so sums and products of values from the file do not wrap before they are compared. No
 * state outlives a call; within one, the glyph walk shares the arrays state and depth.
 */
using System.Buffers.Binary;

namespace Vexa.UI;

/// <summary>
/// Checks a TrueType font file before the rasteriser sees it. The rasteriser trusts every offset and count in
/// the file, so this walks each structure it reads, the way it reads it (the table directory, head, hhea, hmtx,
/// maxp, the character map it picks, loca, every glyph's outline and component list, and the kerning it uses),
/// and refuses the font when any of those reads would fall outside its table or the file. Outlines in CFF form
/// are refused: their reader is bounded by nothing but a fixed half gigabyte.
/// </summary>
public static class FontValidator
{
    /// <summary>Composite glyphs nest at most this deep; the rasteriser follows them by recursion.</summary>
    public const int MaxCompositeDepth = 16;

    /// <summary>Null when the face can be rasterised safely; else why not.</summary>
    public static string? Check(ReadOnlySpan<byte> file, int faceIndex, out int glyphCount)
    {
        // A refused font reports 0 glyphs, because CheckFace assigns the real count only after its
        // last check has passed.
        glyphCount = 0;
        try
        {
            return CheckFace(file, faceIndex, out glyphCount);
        }
        catch (FontCheckException e)
        {
            // Only the validator's own exception becomes a reason; an exception of another type
            // still reaches the caller.
            return e.Message;
        }
    }

    sealed class FontCheckException(string message) : Exception(message);

    /// <summary>
    /// Gives the exception back instead of throwing it, so that callers can write it as a throw
    /// expression after ?? and the compiler sees that the path ends.
    /// </summary>
    static FontCheckException Bad(string why) => new(why);

    /// <summary>A table's place in the file, already checked to lie inside it.</summary>
    readonly record struct Table(string Tag, int Offset, int Length)
    {
        /// <summary>
        /// The sum fits an int because a table is built only after its end was compared with the
        /// file length.
        /// </summary>
        public int End => Offset + Length;
    }

    /// <summary>
    /// Big-endian read behind a bounds check. The cast to int loses nothing, since Need has just
    /// confined the position to the table.
    /// </summary>
    static ushort U16(ReadOnlySpan<byte> f, long at, in Table t)
    {
        Need(at, 2, t);
        return BinaryPrimitives.ReadUInt16BigEndian(f[(int)at..]);
    }

    /// <summary>
    /// Takes the same two bytes as signed: 0xFFFF becomes -1, the contour count that marks a
    /// composite glyph.
    /// </summary>
    static short I16(ReadOnlySpan<byte> f, long at, in Table t) => (short)U16(f, at, t);

    static uint U32(ReadOnlySpan<byte> f, long at, in Table t)
    {
        Need(at, 4, t);
        return BinaryPrimitives.ReadUInt32BigEndian(f[(int)at..]);
    }

    static byte U8(ReadOnlySpan<byte> f, long at, in Table t)
    {
        Need(at, 1, t);
        return f[(int)at];
    }

    /// <summary>
    /// Throws unless the whole range lies inside the table. The end is exclusive: in a table from
    /// 100 to 110, 2 bytes at 108 pass and 2 bytes at 109 do not. A range of 0 bytes may start at
    /// the end itself.
    /// </summary>
    static void Need(long at, long bytes, in Table t)
    {
        if (at < t.Offset || bytes < 0 || at + bytes > t.End)
            throw Bad($"{t.Tag}: {bytes} bytes at {at} lie outside the table ({t.Offset} to {t.End})");
    }

    /// <summary>
    /// Refuses either by returning a reason or by throwing through Bad; Check hands both to its
    /// caller in the same form. The order matters: head gives the location format and maxp the
    /// glyph count that the glyph walk needs.
    /// </summary>
    static string? CheckFace(ReadOnlySpan<byte> f, int faceIndex, out int glyphCount)
    {
        glyphCount = 0;
        // Treats the file as one table, so that the header and directory reads use the same
        // bounded readers as the rest.
        var whole = new Table("file", 0, f.Length);
        if (f.Length < 12)
            return $"{f.Length} bytes is too short for a font file";
        uint tag = U32(f, 0, whole);
        long start;
        if (tag == 0x74746366) // 'ttcf'
        {
            uint version = U32(f, 4, whole);
            if (version is not (0x00010000 or 0x00020000))
                return $"unknown font collection version {version:x8}";
            uint count = U32(f, 8, whole);
            // The cast turns a negative index into a huge one, so a collection of 3 faces refuses
            // -1 as well as 3.
            if ((uint)faceIndex >= count)
                return $"the collection has {count} faces, no face {faceIndex}";
            start = U32(f, 12 + 4L * faceIndex, whole);
        }
        else if (tag is 0x00010000 or 0x74727565) // TrueType 1.0, 'true'
        {
            if (faceIndex != 0)
                return $"a single font has no face {faceIndex}";
            start = 0;
        }
        else if (tag == 0x4F54544F) // 'OTTO'
        {
            return "CFF outlines are not supported; use a font with TrueType outlines";
        }
        else
        {
            return "not a TrueType font or font collection";
        }

        int numTables = U16(f, start + 4, whole);
        // Bounds the directory once: a 12-byte header, then 16 bytes for each table, so 10 tables
        // need 160 bytes from start + 12.
        Need(start + 12, 16L * numTables, whole);
        // Takes the span as a parameter because a local function cannot capture one. Gives null
        // when the tag is absent, which leaves it to the caller whether that matters.
        Table? Find(ReadOnlySpan<byte> f, string name)
        {
            // Packs the name in the byte order U32 reads, so "head" becomes 0x68656164.
            uint wanted = (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);
            for (int i = 0; i < numTables; i++)
            {
                long entry = start + 12 + 16L * i;
                // The first table of a tag is the one the rasteriser takes.
                if (U32(f, entry, whole) != wanted)
                    continue;
                // Table offsets count from the start of the file, not of the face, which lets the
                // faces of a collection share tables.
                uint offset = U32(f, entry + 8, whole);
                uint length = U32(f, entry + 12, whole);
                // Added as long, since two 32-bit values could wrap and look small. Past this test
                // both fit an int, so the casts below lose nothing.
                if ((long)offset + length > f.Length)
                    throw Bad($"table {name} ({length} bytes at {offset}) runs past the end of the {f.Length}-byte file: the font is cut short");
                return new Table(name, (int)offset, (int)length);
            }
            return null;
        }

        var head = Find(f, "head") ?? throw Bad("no head table");
        var hhea = Find(f, "hhea") ?? throw Bad("no hhea table");
        var hmtx = Find(f, "hmtx") ?? throw Bad("no hmtx table");
        var maxp = Find(f, "maxp") ?? throw Bad("no maxp table");
        var cmap = Find(f, "cmap") ?? throw Bad("no cmap table");
        var glyf = Find(f, "glyf");
        var loca = Find(f, "loca");
        // The CFF table is looked up only to choose the clearer of two messages.
        if (glyf == null || loca == null)
            return Find(f, "CFF ") != null ? "CFF outlines are not supported; use a font with TrueType outlines" : "no glyph outlines (glyf and loca)";

        int unitsPerEm = U16(f, head.Offset + 18L, head);
        if (unitsPerEm is < 16 or > 16384)
            return $"units per em {unitsPerEm} lie outside 16 to 16384";
        int locFormat = U16(f, head.Offset + 50L, head);
        if (locFormat > 1)
            return $"unknown glyph location format {locFormat}";
        // The value is dropped; the read is there to require that head holds at least 54 bytes.
        U16(f, head.Offset + 52L, head);
        Need(hhea.Offset, 36, hhea);
        int numHMetrics = U16(f, hhea.Offset + 34L, hhea);
        int numGlyphs = U16(f, maxp.Offset + 4L, maxp);
        if (numGlyphs == 0)
            return "the font has no glyphs";
        if (numHMetrics == 0)
            return "no horizontal metrics";
        // The first numHMetrics glyphs take 4 bytes each and the rest 2: 10 glyphs with 4 metrics
        // need 16 + 12 = 28 bytes. Metrics beyond the glyph count are not required to be present.
        Need(hmtx.Offset, numHMetrics >= numGlyphs ? 4L * numGlyphs : 4L * numHMetrics + 2L * (numGlyphs - numHMetrics), hmtx);

        CheckCmap(f, cmap);
        CheckGlyphs(f, glyf.Value, loca.Value, locFormat, numGlyphs);
        // The kern table is looked at only when there is no GPOS table, even if CheckGpos then
        // finds nothing to check in it.
        if (Find(f, "GPOS") is { } gpos)
            CheckGpos(f, gpos);
        else if (Find(f, "kern") is { } kern)
            CheckKern(f, kern);
        glyphCount = numGlyphs;
        return null;
    }

    static void CheckCmap(ReadOnlySpan<byte> f, Table cmap)
    {
        int records = U16(f, cmap.Offset + 2L, cmap);
        // Stays -1 until a record matches; a real position cannot be negative.
        long map = -1;
        for (int i = 0; i < records; i++)
        {
            long record = cmap.Offset + 4L + 8L * i;
            int platform = U16(f, record, cmap);
            int encoding = U16(f, record + 2, cmap);
            // The last Unicode record wins, as the rasteriser picks it.
            if ((platform == 3 && encoding is 1 or 10) || platform == 0)
                map = cmap.Offset + (long)U32(f, record + 4, cmap);
        }
        if (map < 0)
            throw Bad("no Unicode character map");
        // The map's offset came straight from its record, so this read is also the first bounds
        // check on it.
        int format = U16(f, map, cmap);
        switch (format)
        {
            case 0:
            {
                // A length of 6 covers just the header, so only a longer map has glyph bytes to
                // bound.
                int bytes = U16(f, map + 2, cmap);
                if (bytes > 6)
                    Need(map, bytes, cmap);
                break;
            }
            case 6:
                // A 10-byte header, then 2 bytes for each entry: 5 entries need 20 bytes.
                Need(map, 10 + 2L * U16(f, map + 8, cmap), cmap);
                break;
            case 4:
                CheckSegmentMap(f, cmap, map);
                break;
            case 12:
            case 13:
                // A 16-byte header, then 12 bytes for each group. The count has 32 bits, so the
                // product must be a long.
                Need(map, 16 + 12L * U32(f, map + 12, cmap), cmap);
                break;
            default:
                throw Bad($"character map format {format} is not supported");
        }
    }

    /// <summary>
    /// Format 4: the rasteriser's binary search steers by the header's own search fields, so every index it can
    /// reach from them, and every glyph index array place a segment can name, must lie in the table.
    /// </summary>
    static void CheckSegmentMap(ReadOnlySpan<byte> f, Table cmap, long map)
    {
        // The header stores these fields doubled, as byte distances; halving them gives entry
        // counts.
        int segCount = U16(f, map + 6, cmap) >> 1;
        int searchRange = U16(f, map + 8, cmap) >> 1;
        int rangeShift = U16(f, map + 12, cmap) >> 1;
        if (segCount == 0)
            throw Bad("cmap: a segment map without segments");
        // The highest entry the search can land on. With 6 segments the header holds 12, 8 and 4,
        // halved to 6, 4 and 2, and this gives 2 + 4 - 1 = 5, the last segment. Other header
        // values can point past segCount, so the checks below go by this index. Max keeps
        // rangeShift when searchRange is 0.
        int maxIndex = Math.Max(rangeShift, rangeShift + searchRange - 1);
        long endCounts = map + 14;
        // The extra 2 bytes skip the padding after the end counts. With 6 segments the four arrays
        // start at map + 14, 28, 40 and 52.
        long startCounts = endCounts + 2L * segCount + 2;
        long deltas = endCounts + 4L * segCount + 2;
        long rangeOffsets = endCounts + 6L * segCount + 2;
        Need(endCounts, 2L * (maxIndex + 1), cmap);
        Need(startCounts, 2L * (maxIndex + 1), cmap);
        Need(deltas, 2L * (maxIndex + 1), cmap);
        Need(rangeOffsets, 2L * (maxIndex + 1), cmap);
        for (int i = 0; i <= maxIndex; i++)
        {
            int end = U16(f, endCounts + 2L * i, cmap);
            int first = U16(f, startCounts + 2L * i, cmap);
            int offset = U16(f, rangeOffsets + 2L * i, cmap);
            // A nonzero offset counts from its own entry, not from the start of the array, and
            // leads to 2 bytes for each character: codes 65 to 90 need 52 bytes. With offset 0 the
            // glyph comes from the delta alone, and a segment that runs backwards holds no
            // character.
            if (offset != 0 && first <= end)
                Need(rangeOffsets + 2L * i + offset, 2L * (end - first + 1), cmap);
        }
    }

    static void CheckGlyphs(ReadOnlySpan<byte> f, Table glyf, Table loca, int locFormat, int numGlyphs)
    {
        // One entry more than there are glyphs, since each glyph ends where the next entry says.
        Need(loca.Offset, (locFormat == 0 ? 2L : 4L) * (numGlyphs + 1), loca);
        // 0: not seen, 1: being followed, 2: done; depth[g] is how deep a composite nests below g.
        var state = new byte[numGlyphs];
        var depth = new byte[numGlyphs];
        // All glyphs share state and depth, so a component reached through an earlier composite is
        // not walked again.
        for (int g = 0; g < numGlyphs; g++)
            CheckGlyph(f, glyf, loca, locFormat, numGlyphs, g, state, depth, 0);
    }

    /// <summary>
    /// Gives a glyph's absolute start and end in the file, or (0, 0) for a glyph without an
    /// outline.
    /// </summary>
    static (long Start, long End) GlyphRange(ReadOnlySpan<byte> f, Table glyf, Table loca, int locFormat, int g)
    {
        // The short format stores half the offset, so an entry of 50 means byte 100; the long
        // format stores it whole.
        long a = locFormat == 0 ? 2L * U16(f, loca.Offset + 2L * g, loca) : U32(f, loca.Offset + 4L * g, loca);
        long b = locFormat == 0 ? 2L * U16(f, loca.Offset + 2L * g + 2, loca) : U32(f, loca.Offset + 4L * g + 4, loca);
        if (a == b)
            return (0, 0);
        if (b < a)
            throw Bad($"glyph {g}: its location runs backwards");
        var range = (glyf.Offset + a, glyf.Offset + b);
        Need(range.Item1, b - a, glyf);
        // The header takes 10 bytes: the contour count and the four sides of the bounding box.
        if (b - a < 10)
            throw Bad($"glyph {g}: {b - a} bytes is shorter than a glyph header");
        return range;
    }

    /// <summary>
    /// Checks one glyph and, through CheckComposite, which calls back here, the components below
    /// it. The level counts the calls above this one.
    /// </summary>
    static void CheckGlyph(ReadOnlySpan<byte> f, Table glyf, Table loca, int locFormat, int numGlyphs, int g, byte[] state, byte[] depth, int level)
    {
        // Tested before the level, so a finished glyph returns at any level; CheckComposite then
        // judges its nesting by depth[g].
        if (state[g] == 2)
            return;
        if (level > MaxCompositeDepth)
            throw Bad($"glyph {g}: composite glyphs nest deeper than {MaxCompositeDepth}");
        if (state[g] == 1)
            throw Bad($"glyph {g}: a composite glyph that contains itself");
        // Must be set before the components are followed, or a glyph that leads back to itself
        // would not be recognised.
        state[g] = 1;
        var (startAt, endAt) = GlyphRange(f, glyf, loca, locFormat, g);
        if (startAt != endAt)
        {
            // Every read of this glyph must stay inside its own bytes.
            var own = new Table($"glyph {g}", (int)startAt, (int)(endAt - startAt));
            // More than 0 contours means a simple glyph and -1 a composite. With 0 there is no
            // outline to read, and the glyph passes on its header.
            int contours = I16(f, startAt, own);
            if (contours > 0)
                CheckSimpleGlyph(f, own, startAt, contours);
            else if (contours == -1)
                depth[g] = CheckComposite(f, glyf, loca, locFormat, numGlyphs, own, startAt, state, depth, level);
            else if (contours < 0)
                throw Bad($"glyph {g}: unknown contour count {contours}");
        }
        state[g] = 2;
    }

    static void CheckSimpleGlyph(ReadOnlySpan<byte> f, in Table own, long at, int contours)
    {
        long endPts = at + 10;
        // The rasteriser takes the point count from the last contour's end alone; out-of-order ends only merge contours.
        int points = U16(f, endPts + 2L * (contours - 1), own) + 1;
        // Now at the instruction length, past one 2-byte end point for each contour.
        long p = endPts + 2L * contours;
        p += 2 + U16(f, p, own); // instructions
        // Flags with their repeats, then the x and y deltas each flag asks for.
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte flag = U8(f, p++, own);
            // Bit 8 says that a repeat byte follows: a 3 there gives the flag to four points in
            // all. Repeats beyond the last point are dropped.
            int repeat = (flag & 8) != 0 ? U8(f, p++, own) : 0;
            for (int r = 0; r <= repeat && i < points; r++)
                flags[i++] = flag;
        }
        long coordinates = 0;
        for (int i = 0; i < points; i++)
        {
            byte flag = flags[i];
            // An x delta takes 1 byte with bit 2, none with bit 16 alone, and otherwise 2; y uses
            // bits 4 and 32 alike. Flag 18 sets 2 and 16, so it asks for 1 byte of x and 2 of y.
            coordinates += (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            coordinates += (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
        }
        // The flags have been consumed, so p stands at the first coordinate byte.
        Need(p, coordinates, own);
    }

    /// <summary>Walks the component records as the rasteriser reads them; returns how deep the composite nests.</summary>
    static byte CheckComposite(ReadOnlySpan<byte> f, Table glyf, Table loca, int locFormat, int numGlyphs, in Table own, long at,
        byte[] state, byte[] depth, int level)
    {
        long p = at + 10;
        int deepest = 0;
        while (true)
        {
            int flags = U16(f, p, own);
            int component = U16(f, p + 2, own);
            p += 4;
            // Without the xy flag the rasteriser takes no argument bytes; the record is read its way.
            if ((flags & 2) != 0)
                p += (flags & 1) != 0 ? 4 : 2;
            // A transform takes 2 bytes for one scale, 4 for two, or 8 for a full matrix, and the
            // first bit set decides. With flags 43 (32 + 8 + 2 + 1) the record is 4 + 4 + 2 = 10
            // bytes long and another follows.
            if ((flags & 8) != 0)
                p += 2;
            else if ((flags & 64) != 0)
                p += 4;
            else if ((flags & 128) != 0)
                p += 8;
            // Covers the argument and transform bytes, which were stepped over without being read.
            Need(at, p - at, own);
            // An index past the last glyph is passed over, not refused.
            if (component < numGlyphs)
            {
                // Has to come before depth is read, as the component's depth is known only once it
                // has been walked.
                CheckGlyph(f, glyf, loca, locFormat, numGlyphs, component, state, depth, level + 1);
                deepest = Math.Max(deepest, depth[component] + 1);
                if (deepest > MaxCompositeDepth)
                    throw Bad($"{own.Tag}: composite glyphs nest deeper than {MaxCompositeDepth}");
            }
            // Bit 32 announces another record. The loop ends even if the bit stays set, because p
            // grows by at least 4 each round and soon leaves the glyph. The cast holds, as deepest
            // is at most 16 here.
            if ((flags & 32) == 0)
                return (byte)deepest;
        }
    }

    /// <summary>
    /// Looks at the first subtable only, and leaves the table alone when it has none or its
    /// coverage field is not 1. Pairs start at byte 18 and take 6 bytes each, so 100 pairs need 600
    /// bytes.
    /// </summary>
    static void CheckKern(ReadOnlySpan<byte> f, Table kern)
    {
        if (U16(f, kern.Offset + 2L, kern) < 1 || U16(f, kern.Offset + 8L, kern) != 1)
            return;
        Need(kern.Offset + 18L, 6L * U16(f, kern.Offset + 10L, kern), kern);
    }

    /// <summary>The pair-adjustment lookups that the rasteriser's kerning reads.</summary>
    static void CheckGpos(ReadOnlySpan<byte> f, Table gpos)
    {
        // A version other than 1.0 is left unchecked and does not refuse the font.
        if (U16(f, gpos.Offset, gpos) != 1 || U16(f, gpos.Offset + 2L, gpos) != 0)
            return;
        // Each offset counts from the structure that holds it: the list from the table, a lookup
        // from the list, a subtable from its lookup.
        long lookupList = gpos.Offset + (long)U16(f, gpos.Offset + 8L, gpos);
        int lookups = U16(f, lookupList, gpos);
        for (int i = 0; i < lookups; i++)
        {
            long lookup = lookupList + U16(f, lookupList + 2 + 2L * i, gpos);
            int type = U16(f, lookup, gpos);
            // Read before the type is tested, so lookups of other types must have these 6 bytes in
            // the table too.
            int subtables = U16(f, lookup + 4, gpos);
            if (type != 2)
                continue;
            for (int s = 0; s < subtables; s++)
                CheckPairPositioning(f, gpos, lookup + U16(f, lookup + 6 + 2L * s, gpos));
        }
    }

    static void CheckPairPositioning(ReadOnlySpan<byte> f, Table gpos, long table)
    {
        int format = U16(f, table, gpos);
        int coverageIndices = CoverageIndexLimit(f, gpos, table + U16(f, table + 2, gpos));
        // Without covered glyphs, or in another format, nothing further is checked.
        if (coverageIndices == 0 || format is not (1 or 2))
            return;
        // Only pairs with value formats 4 and 0 are checked further: one 2-byte advance for the
        // first glyph and nothing for the second.
        if (U16(f, table + 4, gpos) != 4 || U16(f, table + 6, gpos) != 0)
            return;
        if (format == 1)
        {
            int pairSets = U16(f, table + 8, gpos);
            // The set's offset is read before its index is compared with the count.
            if (coverageIndices > pairSets)
                throw Bad("GPOS: a pair set index lies past the pair sets");
            for (int i = 0; i < pairSets; i++)
            {
                long set = table + U16(f, table + 10 + 2L * i, gpos);
                // A 2-byte count, then 4 bytes for each pair: the second glyph and its advance.
                Need(set + 2, 4L * U16(f, set, gpos), gpos);
            }
        }
        else
        {
            int class1Count = U16(f, table + 12, gpos);
            int class2Count = U16(f, table + 14, gpos);
            // Both class tables must keep their values below the counts, because the size check on
            // the matrix below relies on it.
            CheckClassDef(f, gpos, table + U16(f, table + 8, gpos), class1Count);
            CheckClassDef(f, gpos, table + U16(f, table + 10, gpos), class2Count);
            // One 2-byte advance for each pair of classes: 10 by 20 classes need 400 bytes after
            // the 16-byte header.
            Need(table + 16, 2L * class1Count * class2Count, gpos);
        }
    }

    /// <summary>One more than the largest coverage index the table can give (0 when it gives none).</summary>
    static int CoverageIndexLimit(ReadOnlySpan<byte> f, Table gpos, long coverage)
    {
        int format = U16(f, coverage, gpos);
        int count = U16(f, coverage + 2, gpos);
        if (format == 1)
        {
            // Format 1 lists its glyphs and a glyph's place in the list is its index, so the count
            // is the limit.
            Need(coverage + 4, 2L * count, gpos);
            return count;
        }
        if (format != 2)
            return 0;
        Need(coverage + 4, 6L * count, gpos);
        int limit = 0;
        for (int i = 0; i < count; i++)
        {
            long range = coverage + 4 + 6L * i;
            int first = U16(f, range, gpos);
            int last = U16(f, range + 2, gpos);
            // Glyphs 20 to 25 with start index 10 get indices 10 to 15, so the limit is 16. Ranges
            // need not be in order, hence the maximum, and one that runs backwards covers nothing.
            if (last >= first)
                limit = Math.Max(limit, U16(f, range + 4, gpos) + last - first + 1);
        }
        return limit;
    }

    static void CheckClassDef(ReadOnlySpan<byte> f, Table gpos, long classDef, int classCount)
    {
        int format = U16(f, classDef, gpos);
        // Glyphs that a definition does not list belong to class 0, so at least one class must
        // exist.
        if (classCount == 0)
            throw Bad("GPOS: a class definition with no classes");
        if (format == 1)
        {
            int count = U16(f, classDef + 4, gpos);
            for (int i = 0; i < count; i++)
            {
                // Format 1 holds one class for each glyph in a row, from byte 6; the read itself
                // bounds the array.
                if (U16(f, classDef + 6 + 2L * i, gpos) >= classCount)
                    throw Bad("GPOS: a glyph class lies past the class count");
            }
        }
        else if (format == 2)
        {
            int count = U16(f, classDef + 2, gpos);
            for (int i = 0; i < count; i++)
            {
                // Format 2 holds 6-byte ranges from byte 4: first glyph, last glyph, class. Only
                // the class is compared.
                if (U16(f, classDef + 4 + 6L * i + 4, gpos) >= classCount)
                    throw Bad("GPOS: a glyph class lies past the class count");
            }
        }
        else
        {
            throw Bad($"GPOS: unknown class definition format {format}");
        }
    }
}
