/*
 * Passes the command line to RenderBench.Main and returns its exit code.
 */
using Tavrolet.RenderBench;

return RenderBench.Main(args);
