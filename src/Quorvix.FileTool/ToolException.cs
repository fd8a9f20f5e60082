namespace Quorvix.FileTool;

/// <summary>A bad input the tool reports in one line and exits on.</summary>
internal sealed class ToolException(string message) : Exception(message);
