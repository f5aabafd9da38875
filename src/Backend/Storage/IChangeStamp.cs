namespace Backend.Storage;

/// <summary>
/// A store that can tell cheaply whether anything has been committed since a moment: by any connection, in this
/// process or in another one on the same database (the operator's commands run as processes of their own).
/// </summary>
internal interface IChangeStamp
{
    /// <summary>A number that stays the same for as long as nothing has been committed, and moves on with every commit.</summary>
    long ChangeStamp();
}
