/*
 * Hands the command-line arguments to ProgramEntry.Run, whose result becomes the process's exit
 * code.
 */
using Loftwick.Desktop.Hosting;

return ProgramEntry.Run(args);
