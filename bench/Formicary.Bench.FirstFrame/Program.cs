using Raylib_cs;

// The bare program the game's start is measured against: Raylib-cs alone opens a window of the game's
// size, draws one frame, says so as the game does, and closes the window.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "first frame");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(246, 221, 182, 255));
Raylib.DrawRectangle(20, 20, 200, 100, new Color(40, 30, 25, 255));
Raylib.EndDrawing();
// The game's own line for the same moment (its window loop's constant), which the bench waits for.
Console.WriteLine("Window: first frame shown");
Raylib.CloseWindow();
return 0;
