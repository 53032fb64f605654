/*
 * Passes the arguments to LoadRun, whose result becomes the exit code.
 */
using Throng.ServerLoad;

return await LoadRun.MainAsync(args);
