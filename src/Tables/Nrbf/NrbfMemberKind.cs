namespace ZanClient.Data.Nrbf;

/// <summary>The declared type of a class member in an MS-NRBF class record.</summary>
public enum NrbfMemberKind
{
    /// <summary>A 32-bit signed integer, written inline.</summary>
    Int32,

    /// <summary>A boolean, written inline as one byte.</summary>
    Boolean,

    /// <summary>A string: a string record, a reference or a null record.</summary>
    String,

    /// <summary>Any object: any record.</summary>
    Object,

    /// <summary>A class of the core library, named by <see cref="NrbfMember.ClassName"/>.</summary>
    SystemClass,

    /// <summary>A class of another library, named by <see cref="NrbfMember.ClassName"/> and <see cref="NrbfMember.LibraryId"/>.</summary>
    Class,
}
