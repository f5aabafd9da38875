using Engine.Services;
using UsdtSeller.Platform;

namespace App.History;

/// <summary>
/// Where a statement is saved: the user's Downloads folder, or the data folder when there is none. A runtime may
/// hold one of its own as a service, so that a run keeps its files apart.
/// </summary>
public sealed record StatementFolder(string Path)
{
    public static StatementFolder Resolve(DataFolder data) => new(UserFolders.Downloads() ?? data.Path);
}
