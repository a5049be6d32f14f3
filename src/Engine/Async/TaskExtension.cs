namespace Tintvale.Engine.Async;

public static class TaskExtension
{
    /// <summary>Completed, and neither cancelled nor failed.</summary>
    public static bool IsCompletedSuccessfully(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.Status == TaskStatus.RanToCompletion;
    }

    /// <summary>The task's result when it completed successfully, else <paramref name="defaultValue"/>, without waiting.</summary>
    public static T GetResult<T>(this Task<T> task, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.Status == TaskStatus.RanToCompletion ? task.Result : defaultValue;
    }
}
