using Tavrin.Painter;

// tavrin-painter emoji PLAN   : PLAN lines "source<TAB>target<TAB>size", pictures scaled to size x size PNGs
// tavrin-painter dishes REPO  : paints the recipes of dishes.json into content/sprites/dishes/
// tavrin-painter art  REPO    : paints the kitchens' station and room pictures into content/sprites/art/
if (args.Length == 2 && args[0] == "emoji") return EmojiConverter.Run(args[1]);
if (args.Length == 2 && args[0] == "art") return Art.Run(args[1]);
if (args.Length == 2 && args[0] == "dishes") return Dishes.Run(args[1]);
Console.Error.WriteLine("usage: painter emoji PLAN.tsv | painter dishes REPO | painter art REPO");
return 2;
