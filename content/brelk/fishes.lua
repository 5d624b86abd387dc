-- What swims in the sample game: the fish kinds and the curves they enter along. An update of the module may
-- bring new kinds and curves by replacing this table.

return {
    -- sprite: the fish's sprite; body: "sprite" or "lantern" (a lit 3D model); hp: hits to catch it; value: coins
    -- it brings; scale: the view's size; tint: {r, g, b} over the sprite; boss: the boss light follows it and its
    -- catch is a big one.
    kinds = {
        { name = "Clownfish", sprite = "Brelk/Fish/Clownfish.png", body = "sprite", hp = 1, value = 2, scale = 1.2 },
        { name = "BlueTang", sprite = "Brelk/Fish/BlueTang.png", body = "sprite", hp = 2, value = 4, scale = 1.3 },
        { name = "Goldie", sprite = "Brelk/Fish/Goldie.png", body = "sprite", hp = 2, value = 5, scale = 1.2 },
        { name = "Lantern", body = "lantern", hp = 3, value = 10, scale = 1 },
        { name = "Puffer", sprite = "Brelk/Fish/Puffer.png", body = "sprite", hp = 6, value = 40, scale = 2.4, boss = true },
    },
    -- file: the curve file under brelk/res/fish_curve/; kinds: which fish take it; mirror: may enter mirrored.
    curves = {
        { file = "wave_left_right.json", kinds = { "Clownfish", "BlueTang", "Goldie" }, mirror = true },
        { file = "loop_stay.json", kinds = { "BlueTang", "Goldie" }, mirror = true },
        { file = "dive_3d.json", kinds = { "Lantern" }, mirror = true },
        { file = "boss_cross.json", kinds = { "Puffer" }, mirror = false },
    },
    -- Seconds between two fish entering, and every how many fish the boss comes.
    interval = 0.9,
    bossEvery = 9,
}
