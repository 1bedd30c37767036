/*
 * Checks that DeviceIdGenerator draws one 40-character id per run, stores it under an unprefixed
 * key and prefers the stored id on the next run. Runs are played with a SaveWorld on a memory
 * disk, or with a new HeadlessHost where no saving is needed.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Save;

namespace Velmora.Game.Tests.Settings;

public class DeviceIdTests
{
    [Fact]
    public void A_fresh_install_stores_one_40_character_id_without_prefix_and_keeps_it()
    {
        var disk = new MemoryDisk();
        byte[] saved;
        string id;
        using (var w = new SaveWorld(disk))
        {
            SecurePrefs.keyPrefix = "[GameData] "; // the raw key ignores whatever prefix is set
            id = DeviceIdGenerator.deviceUniqueID;

            Assert.Equal(40, id.Length);
            Assert.All(id, c => Assert.Contains(c, DeviceIdGenerator.ALPHABET));
            Assert.Equal(id, DeviceIdGenerator.deviceUniqueID);
            Assert.Equal(id, DeviceIdGenerator.Generate());
            Assert.Equal(id, PlayerPrefsFile.GetString("deviceUniqueID"));
            Assert.Equal(["deviceUniqueID"], PlayerPrefsFile.entries.Keys);
            // The id was read several times by now, but only the first read may write.
            Assert.Equal(1, w.MainWrites);
            saved = disk[w.MainPath]!;
        }

        // The next run reads the stored id and writes nothing.
        var next = new MemoryDisk();
        using (var w = new SaveWorld(next))
        {
            // The saved bytes go onto a second disk after its world has started, so Restart is
            // needed to make the preferences read them.
            next.Put(w.MainPath, saved);
            w.Restart();
            Assert.Equal(id, DeviceIdGenerator.deviceUniqueID);
            Assert.Equal(0, w.MainWrites);
            Assert.NotEqual(id, DeviceIdGenerator.Generate()); // a new run draws a new one
        }
    }

    [Fact]
    public void Ids_are_drawn_from_the_whole_alphabet()
    {
        var seen = new HashSet<char>();
        for (int i = 0; i < 200; i++)
        {
            // Generate repeats its id within a run, so each turn needs a new host. The 200 ids
            // give 8000 characters, enough to meet the whole alphabet.
            using var host = new HeadlessHost();
            seen.UnionWith(DeviceIdGenerator.Generate());
        }
        Assert.Equal(DeviceIdGenerator.ALPHABET.Length, seen.Count);
    }
}
