using System.Collections;

namespace Tintvale.Engine.Actions;

/// <summary>A unit of work that runs as a frame routine and can be cleared.</summary>
public interface IAction
{
    IEnumerator Execute();

    void Clear();
}
