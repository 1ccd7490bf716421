using System.Diagnostics;

namespace Quorrel.Server.Connections;

/// <summary>
/// What the process needs ready before it can ever run out of descriptors. Writing an exception's stack trace to the
/// log loads the stack-trace and metadata assemblies and reads symbols on first use; a first use while no descriptor
/// is left fails inside the runtime, which ends the process ("Out of memory."). They are loaded once at the start.
/// </summary>
internal static class DescriptorExhaustion
{
    public static void Prepare()
    {
        try
        {
            throw new InvalidOperationException("A stack trace written once at the start.");
        }
        catch (InvalidOperationException e)
        {
            _ = new StackTrace(e, fNeedFileInfo: true).ToString();
            _ = e.ToString();
        }
    }
}
