using Vorrant.Data;

namespace Vorrant.Journals;

/// <summary>A journal opened for play: its file, its datastore (the caller closes it), its name and the hash of the bytes read.</summary>
public sealed record OpenedJournal(string FileName, string Path, DefaultStore Store, string Name, string Hash);
