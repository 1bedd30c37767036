/*
 * Checks the prefs reader against random damage, with a second, simpler reader as the judge.
 * Mutate damages a known file, Reference works out from the damaged bytes what should load, and
 * the first test compares that with the table the game loads, with or without a backup. The second
 * test starts from a file the game saved and relies on its digest, and the third gives loose text
 * to the parser alone. The game's table is static state, so the first two tests put each file on a
 * new disk and restart before reading it.
 */
using System.Globalization;
using System.Text;
using static Velmora.Game.Tests.Save.Prefs;

namespace Velmora.Game.Tests.Save;

/// <summary>Seeded property tests of the reader: damaged files never throw and load the good prefix or the backup.</summary>
public class PrefsParserFuzzTests
{
    /// <summary>
    /// Has no digest entry, so damage here must show in the entries themselves. The non-ASCII name
    /// lets a changed or cut byte break a character in the middle.
    /// </summary>
    static readonly string GoodText = Piece("s", "name", "Zoë ✓") + Piece("i", "coin", "1500") + Piece("I", "ticks", "638000000000000000")
        + Piece("b", "flag", "True") + Piece("f", "vol", "0.25") + Piece("s", "campaign", "3321-00") + Piece("i", "neg", "-3");

    /// <summary>
    /// Shares two keys with GoodText but gives them other values, so a table from the wrong file
    /// cannot pass.
    /// </summary>
    static readonly string BackupText = Piece("i", "coin", "1400") + Piece("s", "name", "Backup");

    /// <summary>
    /// Markers compared by reference. Skip is an unknown type tag and is passed over without blame;
    /// Bad is a known tag whose value does not parse, and it makes the file count as not read in
    /// full.
    /// </summary>
    static readonly object Skip = new(), Bad = new();

    /// <summary>
    /// A plain reading of the format with string splits, written apart from the game's reader: a
    /// file that is cut, holds characters that are not Base64 or bytes that are not UTF-8, skips an
    /// entry or does not match its leading digest was not read in full; every entry that reads is kept.
    /// </summary>
    static (bool Decoded, bool Full, List<(string, object)> Table) Reference(byte[] file)
    {
        var table = new List<(string, object)>();
        string text = Encoding.UTF8.GetString(file);
        // GetString keeps a byte order mark as a character, which would otherwise fail the Base64
        // decoding below.
        if (text.StartsWith('\uFEFF')) text = text[1..];
        bool full = true;
        byte[] raw;
        try { raw = Convert.FromBase64String(text); }
        catch (FormatException)
        {
            // Keeps the longest clean start, in whole groups of four: 10 good characters give 8,
            // which decode to 6 bytes. A '=' or white space ends the run too.
            int valid = 0;
            while (valid < text.Length && (char.IsAsciiLetterOrDigit(text[valid]) || text[valid] is '+' or '/')) valid++;
            valid -= valid % 4;
            if (valid == 0) return (false, false, table);
            raw = Convert.FromBase64String(text[..valid]);
            full = false;
        }

        string t;
        // The strict decoder throws on bad bytes, which is how they are noticed; the lenient one
        // then replaces them so that the other entries can still be read.
        try { t = new UTF8Encoding(false, true).GetString(raw); }
        catch (DecoderFallbackException) { t = Encoding.UTF8.GetString(raw); full = false; }

        string head = "s" + Sep + "{VPP.Digest}" + Sep;
        if (t.StartsWith(head, StringComparison.Ordinal))
        {
            int end = t.IndexOf(Sec, StringComparison.Ordinal);
            // The digest entry never ends, so no entry follows it to be read.
            if (end < 0) return (true, false, table);
            end += Sec.Length;
            // The digest covers the text after its own entry, so it is recomputed from that
            // remainder and compared as a whole piece.
            if (t[..end] != DigestPiece(t[end..])) full = false;
            t = t[end..];
        }
        else
        {
            // A damaged digest entry: it names itself, or its 64 hex digits are mostly there.
            int end = t.IndexOf(Sec, StringComparison.Ordinal);
            // Without a section end, only the first 122 characters are looked at for traces of a
            // digest.
            string first = end < 0 ? t[..Math.Min(t.Length, 122)] : t[..end];
            int run = 0, best = 0;
            foreach (char ch in first) { run = ch is (>= '0' and <= '9') or (>= 'a' and <= 'f') ? run + 1 : 0; best = Math.Max(best, run); }
            // Counts "{VPP." marks beyond the separators. Three marks and two separators split
            // into 4 and 3 parts, which gives 1: some mark here is not a separator.
            int marks = first.Split("{VPP.").Length - first.Split(Sep).Length;
            if (marks > 0 || first.Contains("Digest", StringComparison.Ordinal) || best >= 48)
            {
                full = false;
                // The suspect first piece is dropped whole and reading goes on with the next one.
                t = end < 0 ? "" : t[(end + Sec.Length)..];
            }
        }

        var inv = CultureInfo.InvariantCulture;
        string[] pieces = t.Split(Sec);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (i == pieces.Length - 1)
            {
                // A whole file ends with Sec, so its last piece is empty. Anything left here is an
                // entry that was cut before its end.
                if (pieces[i].Length > 0) full = false;
                break;
            }
            string[] parts = pieces[i].Split(Sep);
            // Too few fields to be an entry: passed over with full unchanged. Fields after the
            // third are ignored.
            if (parts.Length < 3) continue;
            string v = parts[2];
            object value = parts[0] switch
            {
                "s" => v,
                "i" => int.TryParse(v, NumberStyles.Integer, inv, out int a) ? a : Bad,
                "I" => long.TryParse(v, NumberStyles.Integer, inv, out long b) ? b : Bad,
                "b" => bool.TryParse(v, out bool c) ? c : Bad,
                "f" => float.TryParse(v, NumberStyles.Float, inv, out float d) ? d : Bad,
                _ => Skip,
            };
            if (value == Skip) continue;
            if (value == Bad) { full = false; continue; }
            // Reserved keys never reach the table. A digest entry is only right at the head, so
            // one met here means damage.
            if (parts[1].StartsWith("{VPP.", StringComparison.Ordinal))
            {
                if (parts[1] == "{VPP.Digest}") full = false;
                continue;
            }
            // The first value of a repeated key wins, and the repeat marks the file as damaged.
            if (!keys.Add(parts[1])) { full = false; continue; }
            table.Add((parts[1], value));
        }
        return (true, full, table);
    }

    /// <summary>
    /// Separators, halves of separators, type tags and non-ASCII text: pieces likely to shift
    /// fields or forge entries when put in at random.
    /// </summary>
    static readonly string[] Tokens = [Sep, Sec, "{", "}", "\n", "x", "9", "-", ".", ",", "True", "s", "i", "I", "b", "f", "é", "\U0001F600", "{VPP.Section}", "{VPP.Sep"];

    static string MutateText(Random r, string text)
    {
        var sb = new StringBuilder(text);
        // One to three edits, each applied to the result of the one before.
        int ops = r.Next(1, 4);
        for (int o = 0; o < ops; o++)
        {
            int at = sb.Length == 0 ? 0 : r.Next(sb.Length);
            switch (r.Next(5))
            {
                case 0:
                    sb.Remove(at, Math.Min(sb.Length - at, r.Next(1, 20)));
                    break;
                case 1:
                    sb.Insert(at, Tokens[r.Next(Tokens.Length)]);
                    break;
                case 2:
                    {
                        // Copies a whole piece to a random place, which can repeat a key or split
                        // another entry in two.
                        string[] pieces = sb.ToString().Split(Sec);
                        string piece = pieces[r.Next(pieces.Length)];
                        sb.Insert(at, piece + Sec);
                        break;
                    }
                case 3:
                    if (sb.Length > 0) sb[at] = (char)r.Next(32, 127);
                    break;
                default:
                    sb.Length = at;
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// One damaged form of the file: changed bytes, a cut, edited entries (two cases of six, so
    /// twice as likely), random bytes in valid Base64, or plain random bytes.
    /// </summary>
    static byte[] Mutate(Random r, byte[] good)
    {
        switch (r.Next(6))
        {
            case 0:
                {
                    var b = good.ToArray();
                    int n = r.Next(1, 4);
                    for (int i = 0; i < n; i++) b[r.Next(b.Length)] = (byte)r.Next(256);
                    return b;
                }
            case 1:
                // The length drawn is below good.Length, so at least one byte goes, and the result
                // may be empty.
                return good[..r.Next(good.Length)];
            case 2:
            case 3:
                // The edited text is encoded again, so the damage gets past the Base64 step and
                // reaches the entries.
                return File(MutateText(r, Decode(good)));
            case 4:
                {
                    var junk = new byte[r.Next(0, 200)];
                    r.NextBytes(junk);
                    return Encoding.ASCII.GetBytes(Convert.ToBase64String(junk));
                }
            default:
                {
                    var junk = new byte[r.Next(0, 200)];
                    r.NextBytes(junk);
                    return junk;
                }
        }
    }

    [Fact]
    public void Damaged_files_never_throw_and_load_the_good_prefix_or_the_backup()
    {
        var r = new Random(20240611);
        byte[] good = File(GoodText);
        byte[] backup = File(BackupText);
        using var w = new SaveWorld();
        w.Restart(new MemoryDisk());
        // The load happens when the table is first read, so this runs one on an empty disk before
        // the loop.
        _ = PlayerPrefsFile.entries;
        var backupTable = Reference(backup).Table;
        int partial = 0, fromBackup = 0;

        for (int iter = 0; iter < 1500; iter++)
        {
            byte[] main = Mutate(r, good);
            bool withBackup = iter % 2 == 0;
            var disk = new MemoryDisk();
            disk.Put(w.MainPath, main);
            if (withBackup) disk.Put(w.BackupPath, backup);
            w.Restart(disk);

            List<(string, object)> loaded = [];
            var thrown = Record.Exception(() => loaded = Table());
            Assert.Null(thrown);

            var reference = Reference(main);
            // A file that reads in full but holds no entries also gives way to the backup. A main
            // file of zero bytes is such a case: full is true and the table is empty.
            List<(string, object)> expected =
                reference.Full && reference.Table.Count > 0 ? reference.Table
                : withBackup ? backupTable
                : reference.Table;
            Assert.True(Same(expected, loaded),
                $"iteration {iter}: expected {Show(expected)} but loaded {Show(loaded)} from {Encoding.ASCII.GetString(main)}");
            if (!reference.Full && withBackup) fromBackup++;
            if (!reference.Full && !withBackup && loaded.Count > 0) partial++;

            // What was loaded saves and comes back (entries that would break the file are left out).
            thrown = Record.Exception(() => Assert.True(PlayerPrefsFile.SaveToFile()));
            Assert.Null(thrown);
            w.Restart();
            var kept = loaded.Where(e => !Breaks(e.Item1) && !(e.Item2 is string s && Breaks(s))).ToList();
            // If nothing was kept, the saved table is empty and the backup may load in its place,
            // so that case is compared only when there is no backup.
            if (kept.Count > 0 || !withBackup) Assert.True(Same(kept, Table()), $"iteration {iter}: {Show(Table())}");
        }

        // The generator reaches both recovery paths often.
        Assert.True(fromBackup > 100 && partial > 50, $"backup {fromBackup}, partial {partial}");
    }

    [Fact]
    public void Small_changes_to_a_file_the_game_wrote_never_load_as_other_values()
    {
        var r = new Random(4242);
        using var w = new SaveWorld();
        w.Restart(new MemoryDisk());
        foreach (var (key, value) in Reference(File(GoodText)).Table)
        {
            // Other types go straight into the table as boxed values, so the long and the bool
            // keep their types.
            if (value is string text) PlayerPrefsFile.SetString(key, text);
            else PlayerPrefsFile.entries[key] = value;
        }
        Assert.True(PlayerPrefsFile.SaveToFile());
        byte[] good = w.Disk[w.MainPath]!;
        var goodTable = Table();
        byte[] backup = File(BackupText);
        var backupTable = Reference(backup).Table;
        int caught = 0;

        for (int iter = 0; iter < 1500; iter++)
        {
            byte[] main;
            if (iter % 2 == 0)
            {
                main = good.ToArray();
                int n = r.Next(1, 4);
                // Draws from the 64 Base64 characters, so the change hits the decoded bytes rather
                // than adding a foreign character.
                for (int i = 0; i < n; i++) main[r.Next(main.Length)] = (byte)"ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/"[r.Next(64)];
            }
            else
            {
                // Changes inside the entries, the Base64 made again: only the digest can tell.
                string text = Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.ASCII.GetString(good)));
                var sb = new StringBuilder(text);
                int n = r.Next(1, 4);
                for (int i = 0; i < n; i++) sb[r.Next(sb.Length)] = (char)r.Next(32, 127);
                main = File(sb.ToString());
            }
            var disk = new MemoryDisk();
            disk.Put(w.MainPath, main);
            disk.Put(w.BackupPath, backup);
            w.Restart(disk);
            var loaded = Table();
            // A draw can repeat the character already there, so an unchanged table is allowed. Any
            // other outcome must be exactly the backup.
            bool same = Same(goodTable, loaded);
            Assert.True(same || Same(backupTable, loaded), $"iteration {iter} loaded {Show(loaded)} from {Encoding.ASCII.GetString(main)}");
            if (!same) caught++;
        }
        // Guards against edits that do nothing: over 1000 of the 1500 rounds must fall back.
        Assert.True(caught > 1000, "changes caught: " + caught);
    }

    /// <summary>
    /// True for text that would be read as the end of a field or an entry. The first test uses it
    /// to predict which entries a save leaves out.
    /// </summary>
    static bool Breaks(string s) => s.Contains(Sep, StringComparison.Ordinal) || s.Contains("\n{VPP.Section}", StringComparison.Ordinal);

    [Fact]
    public void Random_texts_given_to_the_parser_never_throw()
    {
        var r = new Random(7);
        using var w = new SaveWorld();
        // Mixes in padding, white space that Base64 decoding skips, and characters it rejects.
        // Lengths run from 0 to 119.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/= \n\r\t*-_é";
        for (int iter = 0; iter < 2000; iter++)
        {
            var chars = new char[r.Next(0, 120)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[r.Next(alphabet.Length)];
            string text = new(chars);
            var thrown = Record.Exception(() => PlayerPrefsFile.ParseEntries(text));
            Assert.Null(thrown);
        }
    }
}
