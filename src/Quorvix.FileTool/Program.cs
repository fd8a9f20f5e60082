/*
 * Passes the arguments and console writers to FileToolApp.Run, whose result becomes the exit code.
 */
using Quorvix.FileTool;

return FileToolApp.Run(args, Console.Out, Console.Error);
