using Tintvale.Engine.Coroutines;

namespace Tintvale.Engine.Async;

public static class TransitionOperationExtensions
{
    /// <summary>Awaiting an instruction asks for it and starts it at once (unless a trigger is pending).</summary>
    public static TransitionOperationAwaiter GetAwaiter(this TransitionInstruction instruction)
    {
        ArgumentNullException.ThrowIfNull(instruction);
        var awaiter = new TransitionOperationAwaiter(instruction);
        instruction.RequestRun();
        instruction.TryToRun();
        return awaiter;
    }
}
