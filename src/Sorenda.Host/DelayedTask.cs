using System.Collections;

namespace Sorenda.Host;

/// <summary>A running delayed task (an iterator stepped by the host).</summary>
public sealed class DelayedTask
{
    internal DelayedTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The component that started the task.</summary>
    public Component Owner { get; }

    internal IEnumerator Routine { get; }

    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    /// <summary>The task has run to its end or was cancelled.</summary>
    public bool Done { get; internal set; }
}

/// <summary>The delayed tasks of one scene, resumed in start order.</summary>
internal sealed class DelayedTaskList(Scene scene)
{
    private readonly List<DelayedTask> _tasks = new();
    private readonly List<DelayedTask> _started = new();
    private bool _resuming;

    public int Count => _tasks.Count + _started.Count;

    public DelayedTask Start(Component owner, IEnumerator routine)
    {
        var task = new DelayedTask(owner, routine);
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

        return task;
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

        _tasks.RemoveAll(static t => t.Done);
        if (_started.Count > 0)
        {
            _tasks.AddRange(_started);
            _started.Clear();
        }
    }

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

    private void Step(DelayedTask task)
    {
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception e) when (scene.Game.TryLogComponentError(e, task.Owner, "task"))
        {
            more = false;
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
