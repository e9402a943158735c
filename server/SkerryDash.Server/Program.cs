/*
 * Runs the save server, preparing storage first because the SQLite store's writes throw until
 * then.
 */
using SkerryDash.Server;

var app = SaveServer.Create(args);
await SaveServer.PrepareAsync(app);
await app.RunAsync();
