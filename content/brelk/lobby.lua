-- The lobby: the title, the player's coins and best catch, a play button, and a few fish passing by along the
-- same curves as in the round.

local ui = require 'brelk.ui'
local school = require 'brelk.fish'
local fishes = require 'brelk.fishes'

local fx = require 'brelk.fx'

local lobby = {}

local TopUpBelow = 10
local TopUp = 50

--- Builds the lobby in the loaded scene. game: the game's state and its scene changes (main.lua).
function lobby.enter(game)
    fx.calm()
    -- Nobody leaves the lobby unable to play: the house tops an empty purse up.
    if game.coins < TopUpBelow then
        game.coins = game.coins + TopUp
        Debug.Log("[brelk] the house tops the coins up to " .. game.coins)
    end
    local root = ui.root()
    ui.line(root, "Title", "Shoal", -40, 64, nil, Color(1, 0.85, 0.4, 1))
    ui.line(root, "Subtitle", "a fishing round on Lua", -120, 24, nil, Color(0.75, 0.88, 1, 1))
    ui.line(root, "Coins", string.format("coins %d    best round %d", game.coins, game.best), -170, 26)
    ui.button(root, "PlayButton", "Play", Vector2(220, 72), Vector2(0, -40), function()
        Debug.Log("[brelk] play pressed")
        game.toFishing()
    end)
    ui.line(root, "Hint", "Play or Enter starts a round; in the round click to fire, Esc returns here", 40, 20, "bottom",
        Color(0.7, 0.8, 0.9, 1))
    ui.line(root, "Version", "content " .. game.version .. "    O frame rate    R restart", 12, 18, "bottom",
        Color(0.55, 0.65, 0.75, 1))

    local layer = GameObject.Find("/FishLayer")
    local passing = school.new(layer.transform, {})
    -- Three fish at once, each a different curve; one more whenever one swims off.
    local calm = {}
    for _, curve in ipairs(fishes.curves) do
        local boss = false
        for _, name in ipairs(curve.kinds) do if name == "Puffer" then boss = true end end
        if not boss then calm[#calm + 1] = curve end
    end
    local n = 0
    local function next(startAt)
        n = n + 1
        local curve = calm[(n - 1) % #calm + 1]
        passing:enter(curve.kinds[(n - 1) % #curve.kinds + 1], curve, n % 2 == 0, false, (n % 3 - 1) * 1.2, startAt)
    end
    passing.options.onLeave = function() if not isnull(layer) then next(0) end end
    -- The first ones are already on their way when the lobby opens.
    for i = 1, 3 do next(1.5 + i * 1.5) end
    Debug.Log("[brelk] lobby with " .. passing:count() .. " fish")

    game.keys = function()
        if Input.GetKeyDown(KeyCode.Return) then
            Debug.Log("[brelk] play pressed")
            game.toFishing()
        end
    end
    game.back = function() Debug.Log("[brelk] back key in the lobby: nothing to leave") end
    if game.demo then
        local left = 1.5
        fx.every(layer, function(dt)
            if left > 0 then
                left = left - dt
                return true
            end
            game.toFishing()
            return false
        end)
    end
end

return lobby
