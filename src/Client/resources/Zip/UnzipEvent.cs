namespace ZanClient.Component;

/// <summary>One progress report of the zip worker: the file just extracted and the running count.</summary>
public class UnzipEvent
{
    /// <summary>The extracted file's name as the archive gives it.</summary>
    public string name;

    /// <summary>Files extracted so far, counting from 1 across every queued archive.</summary>
    public uint currValue;

    public UnzipEvent(string name, uint value)
    {
        this.name = name;
        currValue = value;
    }
}
