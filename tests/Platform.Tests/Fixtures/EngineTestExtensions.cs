using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests.Fixtures;

public static class EngineTestExtensions
{
    /// <summary>Stops a routine through the scheduler, as code holding only the handle would.</summary>
    public static void StopRoutineFromOutside(this Engine engine, RoutineHandle handle) => engine.Routines.Stop(handle);
}
