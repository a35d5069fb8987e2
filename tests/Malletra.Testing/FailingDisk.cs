namespace Malletra.Testing;

/// <summary>The real disk under a configuration folder that refuses new files, or fills up halfway through one.</summary>
internal sealed class FailingDisk : FaultyFileSystem
{
    /// <param name="fault">"read-only" refuses new files; any other fills the disk up.</param>
    public FailingDisk(string fault)
    {
        DenyCreate = fault == "read-only";
        FillUp = !DenyCreate;
    }
}
