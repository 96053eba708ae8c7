using System.Collections;
using System.Runtime.InteropServices;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// The frame's interface draw commands in draw order, refilled by every interface pass and kept until the next one
/// (so a frame in which the pass does not run shows the last one). Reused: filling it allocates nothing once warm.
/// </summary>
public sealed class InterfaceDrawList : IReadOnlyList<DrawCommand>
{
    private readonly List<DrawCommand> _commands = new(256);

    public int Count => _commands.Count;
    public DrawCommand this[int index] => _commands[index];

    /// <summary>The commands without copying; valid until the next interface pass.</summary>
    public ReadOnlySpan<DrawCommand> AsSpan() => CollectionsMarshal.AsSpan(_commands);

    internal void Clear() => _commands.Clear();
    internal void Add(in DrawCommand command) => _commands.Add(command);

    public List<DrawCommand>.Enumerator GetEnumerator() => _commands.GetEnumerator();
    IEnumerator<DrawCommand> IEnumerable<DrawCommand>.GetEnumerator() => _commands.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _commands.GetEnumerator();
}
