public partial class TableManager
{
    public const string GlobalConfigTablePath = "Tables/GlobalConfigTable.bytes";
    public const string ItemTablePath = "Tables/ItemTable.bytes";
    public const string NpcTablePath = "Tables/NpcTable.bytes";
    public const string QualityTablePath = "Tables/QualityTable.bytes";
    public const string ObjectPoolTablePath = "Tables/ObjectPoolTable.bytes";

    /// <summary>
    /// Loads and initialises the five tables in their fixed order. A missing or malformed file, a root object
    /// of another class or two rows with one id stop the loading with a <see cref="TableLoadException"/>
    /// naming the file; the tables loaded before it stay in place.
    /// </summary>
    public void LoadTables() => LoadTables(DataPath);

    /// <summary>Loads the tables from <paramref name="dataFolder"/>, which ends in "/".</summary>
    internal void LoadTables(string dataFolder)
    {
        Load(ref globalConfigTable, dataFolder + GlobalConfigTablePath, table => table.Initialize());
        Load(ref itemTable, dataFolder + ItemTablePath, table => table.Initialize());
        Load(ref npcTable, dataFolder + NpcTablePath, table => table.Initialize());
        Load(ref qualityTable, dataFolder + QualityTablePath, table => table.Initialize());
        Load(ref objectPoolTable, dataFolder + ObjectPoolTablePath, table => table.Initialize());
    }

    /// <summary>Reads <paramref name="file"/> into <paramref name="field"/> and initialises it before the next file is read.</summary>
    private static void Load<T>(ref T? field, string file, Action<T> initialize) where T : class
    {
        field = LoadData<T>(file);
        // A root object of another class leaves the field null: that table cannot be initialised, so loading stops here.
        if (field == null)
        {
            throw new TableLoadException(file, $"its root object is not of class {typeof(T).Name}");
        }
        try
        {
            initialize(field);
        }
        catch (InvalidDataException e)
        {
            throw new TableLoadException(file, e.Message, e);
        }
    }

    /// <summary>
    /// Reads one table file. Returns null when the file's root object is of another class; a missing,
    /// unreadable or malformed file throws a <see cref="TableLoadException"/> naming it.
    /// </summary>
    internal static T? LoadData<T>(string file) where T : class
    {
        try
        {
            // The decoder reads record by record in small pieces; from memory that is a quarter faster than
            // from the file, and the whole file is needed anyway.
            using var stream = new MemoryStream(File.ReadAllBytes(file), writable: false);
            return TableFileReader.Read<T>(stream, stream.Length);
        }
        catch (FileNotFoundException e)
        {
            throw new TableLoadException(file, "the file does not exist", e);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new TableLoadException(file, "its folder does not exist", e);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not TableLoadException)
        {
            // The decoder reports a broken stream with several exception types (end of stream, bad format,
            // unsupported record, bad type name); to the caller they are all one thing: this file is unusable.
            throw new TableLoadException(file, Describe(e), e);
        }
    }

    private static string Describe(Exception e) => e switch
    {
        EndOfStreamException => "the file ends before its object graph does",
        UnauthorizedAccessException or IOException => "the file cannot be read: " + e.Message,
        _ => "it is not a valid table file: " + e.Message,
    };
}
