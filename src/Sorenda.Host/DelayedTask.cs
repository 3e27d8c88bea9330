using System.Collections;

namespace Sorenda.Host;

/// <summary>
/// A delayed task started by a component (an iterator stepped by the host). The host reuses the
/// record behind a finished task; the handle stays done.
/// </summary>
public readonly struct DelayedTask
{
    private readonly TaskRecord? _record;
    private readonly int _generation;

    internal DelayedTask(TaskRecord record)
    {
        _record = record;
        _generation = record.Generation;
        Owner = record.Owner;
    }

    /// <summary>The component that started the task.</summary>
    public Component Owner { get; }

    /// <summary>The task has run to its end or was cancelled.</summary>
    public bool Done => _record is null || _record.Generation != _generation || _record.Done;
}

/// <summary>The state of a running delayed task; reused for a later task once it is done.</summary>
internal sealed class TaskRecord
{
    public Component Owner { get; set; } = null!;

    public IEnumerator Routine { get; set; } = null!;

    public double ResumeAt { get; set; }

    public long ResumeFrame { get; set; }

    public bool Done { get; set; }

    /// <summary>Counts the tasks this record has served, so an old handle tells it is done.</summary>
    public int Generation { get; set; }
}

/// <summary>The delayed tasks of one scene, resumed in start order.</summary>
internal sealed class DelayedTaskList(Scene scene)
{
    private readonly List<TaskRecord> _tasks = new();
    private readonly List<TaskRecord> _started = new();
    private readonly Stack<TaskRecord> _free = new();
    private bool _resuming;

    public int Count => _tasks.Count + _started.Count;

    public DelayedTask Start(Component owner, IEnumerator routine)
    {
        var task = _free.TryPop(out var free) ? free : new TaskRecord();
        task.Owner = owner;
        task.Routine = routine;
        task.Done = false;
        var handle = new DelayedTask(task);
        Step(task);
        if (!task.Done)
        {
            if (_resuming)
            {
                _started.Add(task);
            }
            else
            {
                _tasks.Add(task);
            }
        }
        else
        {
            Release(task);
        }

        return handle;
    }

    /// <summary>Resumes every task whose wait is over. Tasks started meanwhile wait for a later frame.</summary>
    public void ResumeDue()
    {
        if (_tasks.Count == 0)
        {
            return;
        }

        var clock = scene.Game.Time;
        var frame = clock.Frame;
        _resuming = true;
        try
        {
            for (var i = 0; i < _tasks.Count; i++)
            {
                var task = _tasks[i];
                if (task.Done || scene.Ended)
                {
                    continue;
                }

                if (clock.Reached(task.ResumeAt) && frame >= task.ResumeFrame)
                {
                    Step(task);
                }
            }
        }
        finally
        {
            _resuming = false;
        }

        // Done tasks leave the list (order kept) and their records are kept for later tasks.
        var kept = 0;
        for (var i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task.Done)
            {
                Release(task);
            }
            else
            {
                _tasks[kept++] = task;
            }
        }

        _tasks.RemoveRange(kept, _tasks.Count - kept);
        if (_started.Count > 0)
        {
            _tasks.AddRange(_started);
            _started.Clear();
        }
    }

    /// <summary>Cancelled records are dropped, not reused: a task may be cancelled while it is being stepped.</summary>
    public void CancelAll()
    {
        foreach (var t in _tasks)
        {
            t.Done = true;
        }

        foreach (var t in _started)
        {
            t.Done = true;
        }

        _tasks.Clear();
        _started.Clear();
    }

    /// <summary>A finished task's record goes back for a later task; an old handle reads it as done.</summary>
    private void Release(TaskRecord task)
    {
        task.Generation++;
        task.Routine = null!;
        task.Owner = null!;
        _free.Push(task);
    }

    private void Step(TaskRecord task)
    {
        bool more;
        var game = scene.Game;
        var wasHidden = game.InputHidden;
        try
        {
            game.HideInput(wasHidden || (scene.Modal is not null && scene.InputHiddenFrom(task.Owner)));
            more = task.Routine.MoveNext();
        }
        catch (Exception e) when (game.TryLogComponentError(e, task.Owner, "task"))
        {
            more = false;
        }
        finally
        {
            game.HideInput(wasHidden);
        }

        if (!more)
        {
            task.Done = true;
            return;
        }

        if (scene.Ended)
        {
            task.Done = true;
            return;
        }

        var time = scene.Game.Time;
        switch (task.Routine.Current)
        {
            case WaitForSeconds wait:
                task.ResumeAt = time.TimeExact + wait.Seconds;
                task.ResumeFrame = time.Frame + 1;
                break;
            case null:
                task.ResumeAt = time.TimeExact;
                task.ResumeFrame = time.Frame + 1;
                break;
            default:
                throw new InvalidOperationException(
                    $"a delayed task of {task.Owner.GetType().Name} yielded {task.Routine.Current.GetType().Name}; yield a WaitForSeconds or null");
        }
    }
}
