using Raylib_cs;

// The bare program the game's start is measured against: Raylib-cs alone opens a window of the game's
// size, draws one frame and closes it.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "first frame");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(246, 221, 182, 255));
Raylib.DrawRectangle(20, 20, 200, 100, new Color(40, 30, 25, 255));
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
