namespace Crease.Engine.Storage;

/// <summary>The SQLite storage class of a stored value.</summary>
internal enum StoredKind
{
    Integer,
    Real,
    Text,
    Other,
}
