namespace Crease.ContentBuilder.Checking;

/// <summary>Collects check results: a line per file, every failed requirement, and the exit code.</summary>
internal sealed class CheckReport
{
    private readonly List<string> _failures = [];

    /// <summary>Every failed requirement so far, as "file: requirement".</summary>
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>
    /// Hands the condition back so that a caller can stop when later checks depend on it.
    /// </summary>
    public bool Require(bool condition, string file, string requirement)
    {
        if (!condition)
        {
            Fail(file, requirement);
        }

        return condition;
    }

    public void Fail(string file, string requirement)
    {
        _failures.Add($"{file}: {requirement}");
        Console.WriteLine($"FAIL {file}: {requirement}");
    }

    public void Line(string file, string summary) => Console.WriteLine($"{file,-26} {summary}");

    public int Finish()
    {
        Console.WriteLine(_failures.Count == 0 ? "check passed" : $"check failed: {_failures.Count} problem(s)");
        return _failures.Count == 0 ? 0 : 1;
    }
}
