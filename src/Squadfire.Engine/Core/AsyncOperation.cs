namespace Squadfire.Engine;

/// <summary>Work that finishes over several frames; a routine can wait on it with <c>yield return op</c>.</summary>
public abstract class AsyncOperation
{
    /// <summary>True once the work has finished; polled by the routine scheduler each frame.</summary>
    public abstract bool IsDone { get; }

    /// <summary>0 to 1.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;
}

/// <summary>An operation completed by a task running off the main thread; the main thread only polls it.</summary>
public class TaskOperation<T> : AsyncOperation
{
    private readonly Task<T> _task;

    /// <summary>Wraps a task that is already running.</summary>
    public TaskOperation(Task<T> task) => _task = task;

    /// <summary>True once the task has finished, failed or been cancelled.</summary>
    public override bool IsDone => _task.IsCompleted;

    /// <summary>The result, or default while running or when the task failed.</summary>
    public T? Result => _task.IsCompletedSuccessfully ? _task.Result : default;

    /// <summary>The failure message, or null.</summary>
    public string? Error => _task.IsFaulted ? _task.Exception?.GetBaseException().Message : _task.IsCanceled ? "cancelled" : null;
}
