/*
 * Pairs a class member's name with its declared kind; the factories set a class name or library id
 * only for the kinds whose type information carries them, and NrbfWriter throws on a class kind
 * without a name.
 */
namespace ZanClient.Data.Nrbf;

/// <summary>One member of an MS-NRBF class record: its name and declared type.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberKind Kind, string? ClassName = null, int LibraryId = 0)
{
    public static NrbfMember Int32(string name) => new(name, NrbfMemberKind.Int32);

    public static NrbfMember Boolean(string name) => new(name, NrbfMemberKind.Boolean);

    public static NrbfMember String(string name) => new(name, NrbfMemberKind.String);

    public static NrbfMember SystemClass(string name, string className) => new(name, NrbfMemberKind.SystemClass, className);

    public static NrbfMember Class(string name, string className, int libraryId) => new(name, NrbfMemberKind.Class, className, libraryId);
}
