/*
 * Passes the command-line arguments to GameHost.Run and returns its result as the process's exit
 * code.
 */
using HexPop.Hosting;

return GameHost.Run(args);
