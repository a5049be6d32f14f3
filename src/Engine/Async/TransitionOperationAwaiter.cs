/*
 * Connects await to a transition's completion event. The awaiting code checks IsCompleted first
 * and, if the transition is still running, passes its continuation to OnCompleted, which
 * subscribes Resume to run it once.
 */
using System.Runtime.CompilerServices;
using Tintvale.Engine.Coroutines;

namespace Tintvale.Engine.Async;

/// <summary>Lets a task await a <see cref="TransitionInstruction"/>; the waiting code resumes inside
/// <see cref="TransitionInstruction.Complete"/>, in the same frame.</summary>
public sealed class TransitionOperationAwaiter : INotifyCompletion
{
    private readonly TransitionInstruction _asyncOp;
    /// <summary>
    /// Holds a single continuation, so one awaiter serves one await at a time.
    /// </summary>
    private Action? _continuation;

    internal TransitionOperationAwaiter(TransitionInstruction asyncOp) => _asyncOp = asyncOp;

    public bool IsCompleted => _asyncOp.IsCompleted;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        // Covers a transition already finished at this point: the continuation runs at once
        // instead of waiting for the event.
        if (_asyncOp.IsCompleted)
        {
            continuation();
            return;
        }
        _continuation = continuation;
        _asyncOp.OnCompleted += Resume;
    }

    private void Resume(TransitionInstruction instruction)
    {
        // Unsubscribing and clearing the field come before the call, so the continuation cannot be
        // run twice by this subscription, even if it triggers further work on the same
        // instruction.
        instruction.OnCompleted -= Resume;
        var continuation = _continuation;
        _continuation = null;
        continuation?.Invoke();
    }
}
