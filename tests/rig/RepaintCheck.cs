using System.Runtime.CompilerServices;
using Engine.Device;

namespace Glintrow.Tests.Rig;

/// <summary>
/// Every test's frames are checked: a frame that repainted only what changed must look like one painted whole,
/// which catches a graphic that changes without repainting or paints beyond its bounds.
/// </summary>
static class RepaintCheck
{
#pragma warning disable CA2255 // Runs in every copy of the tests that a fresh game loads, before its first host.
    [ModuleInitializer]
    internal static void CheckEveryPaintedFrame() => HeadlessHost.CheckRepaintsByDefault = true;
#pragma warning restore CA2255
}
