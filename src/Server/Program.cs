/*
 * Runs the server, or prints why it cannot start and exits with 1.
 */
using Rampart.Server;

var app = GameServer.Build(args, out var problem);
if (app == null)
{
    Console.Error.WriteLine("rampart-server: " + problem);
    return 1;
}
await app.RunAsync();
return 0;
