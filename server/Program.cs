using PigGuard.Server;

// `dotnet run --project server`: the games API on the address of appsettings.json (--urls moves it)
var app = GamesApi.Build(args);
await GamesApi.PrepareAsync(app);
await app.RunAsync();
