#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Foundation;

/// <summary>Gives the process a place to start frame routines on; found or made as any other singleton component.</summary>
public sealed class RoutineHost : OrvixSingleton<RoutineHost>
{
}
