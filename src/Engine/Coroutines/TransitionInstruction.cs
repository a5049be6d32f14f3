using Tintvale.Platform;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.Coroutines;

/// <summary>
/// A piece of visual work (normally an animation) that others wait for. It starts only once somebody runs it, awaits
/// it or polls it from a frame routine, and, when created with a trigger, not before <see cref="ActiveTrigger"/>.
/// A finished instruction never runs again.
/// </summary>
public sealed class TransitionInstruction : IWaitObject
{
    private readonly Action<TransitionInstruction>? _onRunAction;
    private bool _completed;
    private bool _running;
    private bool _canRun;
    private bool _waitingForTrigger;
    private Action<TransitionInstruction>[] _onCompleted = [];

    public TransitionInstruction(bool waitForTrigger, Action<TransitionInstruction>? onRunAction)
    {
        _waitingForTrigger = waitForTrigger;
        _onRunAction = onRunAction;
    }

    /// <summary>A new instruction that is already complete; lets a scene without animations enter without a pause.</summary>
    public static TransitionInstruction Completed
    {
        get
        {
            var instruction = new TransitionInstruction(false, null);
            instruction._completed = true;
            return instruction;
        }
    }

    public bool IsRunning => _running;

    public bool IsCompleted => _completed;

    /// <summary>Frame-routine poll: the first poll starts the work; waiting ends once it is complete.</summary>
    public bool KeepWaiting
    {
        get
        {
            if (!_running && !_completed)
            {
                _canRun = true;
                TryToRun();
            }
            return !_completed;
        }
    }

    /// <summary>Listeners of completion; one added after completion is called at once instead of being stored.</summary>
    public event Action<TransitionInstruction> OnCompleted
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_completed)
            {
                value(this);
                return;
            }
            Action<TransitionInstruction>[] current, next;
            do
            {
                current = Volatile.Read(ref _onCompleted);
                next = [.. current, value];
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref _onCompleted, next, current), current));
        }
        remove
        {
            Action<TransitionInstruction>[] current, next;
            do
            {
                current = Volatile.Read(ref _onCompleted);
                var index = Array.LastIndexOf(current, value);
                if (index < 0)
                {
                    return;
                }
                next = [.. current[..index], .. current[(index + 1)..]];
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref _onCompleted, next, current), current));
        }
    }

    public void Run()
    {
        _canRun = true;
        TryToRun();
    }

    public void ActiveTrigger()
    {
        _waitingForTrigger = false;
        TryToRun();
    }

    /// <summary>Starts the work once it is asked for, no trigger is pending, and it has neither started nor finished.
    /// Without work the instruction stays running until <see cref="Complete"/>.</summary>
    public void TryToRun()
    {
        if (!_canRun || _waitingForTrigger || _completed || _running)
        {
            return;
        }
        _running = true;
        _onRunAction?.Invoke(this);
    }

    public void Complete()
    {
        _completed = true;
        _running = false;
        foreach (var listener in Volatile.Read(ref _onCompleted))
        {
            listener(this);
        }
    }

    /// <summary>Marks the work as asked for (what awaiting does before it tries to start the instruction).</summary>
    internal void RequestRun() => _canRun = true;
}
