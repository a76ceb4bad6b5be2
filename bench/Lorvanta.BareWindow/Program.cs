using Raylib_cs;

// The yardstick for the game's idle cost: a window of the game's size that does nothing but draw
// 60 frames a second, as a plain raylib program does. bench/idle-cpu.sh runs it beside the game.
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.InitWindow(1280, 720, "bare raylib window");
Raylib.SetTargetFPS(60);
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.DrawText("60 frames a second", 40, 40, 20, Color.White);
    Raylib.EndDrawing();
}

Raylib.CloseWindow();
