using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests.Reliability;

// The player's progress as one committed state of prefs.db, read with SQLite itself, and the rules that any
// committed state, and any two states one after the other, must keep.
internal sealed record StoredProgress(int Level, int Diamonds, int Keys, int Selected, int UnlockedMask)
{
    private const string UnlockPrefix = QZDataManager.NUMCHARACTER;

    // Diamonds plus what the bought skins cost: diamonds are spent on skins only, so this never goes down.
    public long Wealth
    {
        get
        {
            long wealth = Diamonds;
            for (int skin = 0; skin < Characters.infos.Length; skin++)
            {
                if (IsUnlocked(skin) && Characters.infos[skin].isBuyable)
                {
                    wealth += Characters.infos[skin].GetValue();
                }
            }

            return wealth;
        }
    }

    public bool IsUnlocked(int skin) => (UnlockedMask & (1 << skin)) != 0;

    public int BuyableCount
    {
        get
        {
            int count = 0;
            for (int skin = 1; skin < Characters.infos.Length; skin++)
            {
                count += IsUnlocked(skin) && Characters.infos[skin].isBuyable ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>The cheapest buyable skin still locked, or null when every one is bought.</summary>
    public int? CheapestLockedPrice()
    {
        int? cheapest = null;
        for (int skin = 1; skin < Characters.infos.Length; skin++)
        {
            CharacterInfo info = Characters.infos[skin];
            if (info.isBuyable && !IsUnlocked(skin) && (cheapest is null || info.GetValue() < cheapest))
            {
                cheapest = info.GetValue();
            }
        }

        return cheapest;
    }

    /// <summary>The committed state of the store file at <paramref name="dbPath"/>, or null when it holds no table yet.</summary>
    public static StoredProgress? Read(string dbPath)
    {
        using var connection = new SqliteConnection($"Data Source={dbPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        if (command.ExecuteScalar() is null)
        {
            return null;
        }

        command.CommandText = "SELECT key, value FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        int level = QZDataManager.DEFAULT_LEVEL, diamonds = 0, keys = 0, selected = -1, unlocked = 0;
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long value = reader.GetFieldType(1) == typeof(long) ? reader.GetInt64(1) : long.MinValue;
            switch (key)
            {
                case "LEVEL1":
                    level = (int)value;
                    break;
                case "DIAMONDS1":
                    diamonds = (int)value;
                    break;
                case "KEYS1":
                    keys = (int)value;
                    break;
                case "NUMCHARACTER1":
                    selected = (int)value;
                    break;
                default:
                    if (key.StartsWith(UnlockPrefix, StringComparison.Ordinal) && key.EndsWith(QZDataManager.VERSION, StringComparison.Ordinal)
                        && int.TryParse(key.AsSpan(UnlockPrefix.Length, key.Length - UnlockPrefix.Length - QZDataManager.VERSION.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int skin)
                        && value == 1)
                    {
                        unlocked |= 1 << skin;
                    }

                    break;
            }
        }

        return new StoredProgress(level, diamonds, keys, selected, unlocked);
    }

    /// <summary>
    /// Every state the store's file and its write-ahead journal hold, oldest first: each commit still in the
    /// journal, as a process killed right after it would have left the file. The journal is replayed by SQLite
    /// from copies cut after each of its frames.
    /// </summary>
    public static List<StoredProgress> CommittedStates(string dataDir, string scratch)
    {
        string wal = Path.Combine(dataDir, "prefs.db-wal");
        Directory.CreateDirectory(scratch);
        string db = Path.Combine(scratch, "prefs.db");
        File.Copy(Path.Combine(dataDir, "prefs.db"), db, overwrite: true);
        byte[] journal = File.Exists(wal) ? File.ReadAllBytes(wal) : [];
        int frames = 0, frameSize = 0;
        if (journal.Length >= 32)
        {
            frameSize = 24 + (int)BinaryPrimitives.ReadUInt32BigEndian(journal.AsSpan(8, 4));
            frames = (journal.Length - 32) / frameSize;
        }

        // The frames a checkpoint has already copied into the file: a file with those pages and a journal cut
        // before them never existed (the shared-memory index the game left says how many there are).
        int backfilled = Math.Min(BackfilledFrames(Path.Combine(dataDir, "prefs.db-shm")), frames);
        var states = new List<StoredProgress>();
        for (int n = backfilled; n <= frames; n++)
        {
            File.Delete(db + "-shm");
            File.WriteAllBytes(db + "-wal", n == 0 ? [] : journal.AsSpan(0, 32 + (n * frameSize)).ToArray());
            if (Read(db) is { } state && (states.Count == 0 || states[^1] != state))
            {
                states.Add(state);
            }
        }

        return states;
    }

    // nBackfill of the write-ahead index: the first field after the index's two 48-byte headers, in the machine's order.
    private static int BackfilledFrames(string shm)
    {
        if (!File.Exists(shm))
        {
            return 0;
        }

        byte[] head = new byte[100];
        using (var file = new FileStream(shm, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
            {
                return 0;
            }
        }

        uint backfilled = BitConverter.IsLittleEndian
            ? BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(96, 4))
            : BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(96, 4));
        return (int)Math.Min(backfilled, int.MaxValue);
    }

    /// <summary>Why this state could never have been committed, or null when it could.</summary>
    public string? Fault()
    {
        if (Level < QZDataManager.DEFAULT_LEVEL)
        {
            return $"level {Level}";
        }

        if (Keys is < 0 or > QZDataManager.MAX_KEY)
        {
            return $"{Keys} keys";
        }

        if (Diamonds < 0)
        {
            return $"{Diamonds} diamonds";
        }

        if (Selected >= 0 && !IsUnlocked(Selected))
        {
            return $"skin {Selected} selected but not unlocked";
        }

        return null;
    }

    /// <summary>Why <paramref name="next"/> cannot follow this state, or null when it can; with <paramref name="oneCommit"/> it is the very next commit.</summary>
    public string? FaultGoingTo(StoredProgress next, bool oneCommit)
    {
        if (next.Fault() is { } fault)
        {
            return fault;
        }

        if (next.Level < Level)
        {
            return $"the level went back from {Level} to {next.Level}";
        }

        if ((UnlockedMask & ~next.UnlockedMask) != 0)
        {
            return "an unlocked skin was locked again";
        }

        if (next.Wealth < Wealth)
        {
            return $"diamonds were lost: {this} then {next}";
        }

        if (oneCommit && next.Keys < Keys)
        {
            // A key is spent on a chest's gift only, and the gift (its diamonds, or its skin) comes in the same commit.
            bool gift = next.Diamonds > Diamonds || (next.UnlockedMask & ~UnlockedMask) != 0;
            if (next.Keys != Keys - 1 || !gift)
            {
                return $"a key was spent without its gift: {this} then {next}";
            }
        }

        if (oneCommit && next.Diamonds < Diamonds)
        {
            // Diamonds go down in a purchase only, and the skin, its selection and its price are one commit.
            int bought = next.UnlockedMask & ~UnlockedMask;
            if (bought == 0 || (bought & (bought - 1)) != 0)
            {
                return $"diamonds went down from {Diamonds} to {next.Diamonds} with no skin bought in the same commit";
            }

            int skin = System.Numerics.BitOperations.TrailingZeroCount(bought);
            if (!Characters.infos[skin].isBuyable || next.Diamonds != Diamonds - Characters.infos[skin].GetValue() || next.Selected != skin)
            {
                return $"skin {skin} bought, but {this} then {next}";
            }
        }

        return null;
    }
}
