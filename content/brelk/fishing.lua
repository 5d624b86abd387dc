-- The fishing round: fish enter along the authored curves over the ocean, every click fires the cannon's laser at
-- the point, a hit fish flashes, a caught one pays its coins; a boss comes every few fish with its light, and
-- catching it (or any fish of worth) is a big catch that blurs and shakes the picture.

local ui = require 'brelk.ui'
local school = require 'brelk.fish'
local fishes = require 'brelk.fishes'
local fx = require 'brelk.fx'

local fishing = {}

local ShotCost = 1
local BigCatchValue = 10

function fishing.enter(game)
    local root = ui.root()
    local effects = fx.pipeline()
    fx.background(GameObject.Find("/bg_root").transform)
    fx.uiCamera()
    local gun = fx.cannon(GameObject.Find("/Cannon").transform)

    local round = { score = 0, caught = 0, shots = 0 }
    local coins = ui.corner(root, "Coins", "", Vector2(0, 1), Vector2(24, -16), 28, TextAnchor.UpperLeft)
    local score = ui.corner(root, "Score", "", Vector2(1, 1), Vector2(-24, -16), 28, TextAnchor.UpperRight)
    local news = ui.line(root, "News", "", -80, 26, nil, Color(1, 0.9, 0.5, 1))
    ui.line(root, "Hint", "click to fire (1 coin a shot)    Esc lobby    O frame rate    R restart", -22, 18, nil,
        Color(0.7, 0.8, 0.9, 1))
    local function refresh()
        coins.text = "coins " .. game.coins
        score.text = "score " .. round.score
    end
    refresh()
    local newsSerial = 0
    local function tell(text)
        news.text = text
        newsSerial = newsSerial + 1
        local mine, left = newsSerial, 1.6
        fx.every(news, function(dt)
            left = left - dt
            if left > 0 then return true end
            if mine == newsSerial then news.text = "" end
            return false
        end)
    end

    local sea = school.new(GameObject.Find("/FishLayer").transform, { log = true })
    local function caught(fish)
        sea:catch(fish)
        round.caught = round.caught + 1
        round.score = round.score + fish.kind.value
        game.coins = game.coins + fish.kind.value
        if round.score > game.best then game.best = round.score end
        refresh()
        Debug.Log(string.format("[brelk] caught %s #%d for %d coins", fish.kind.name, fish.serial, fish.kind.value))
        if fish.kind.boss or fish.kind.value >= BigCatchValue then
            Debug.Log("[brelk] big catch")
            tell((fish.kind.boss and "BOSS " or "") .. fish.kind.name .. "  +" .. fish.kind.value)
            fx.bigCatch(effects, fish.go.transform.position)
        end
    end

    local function shoot(target)
        if game.coins < ShotCost then
            tell("out of coins: Esc to the lobby")
            return
        end
        game.coins = game.coins - ShotCost
        round.shots = round.shots + 1
        refresh()
        gun.fire(target)
        local fish = sea:at(target)
        if fish == nil then return end
        Debug.Log(string.format("[brelk] hit %s #%d", fish.kind.name, fish.serial))
        if sea:hit(fish) then caught(fish) end
    end

    -- Fish keep entering while the scene lives; the boss brings its light along.
    local wait = 0.2
    fx.every(root, function(dt)
        wait = wait - dt
        if wait > 0 then return true end
        wait = fishes.interval
        local fish = sea:enterNext()
        if fish ~= nil and fish.kind.boss then
            Debug.Log("[brelk] the boss enters")
            tell("a boss approaches!")
            fx.followWithLight(effects, fish.go.transform)
        end
    end)

    -- The demo shoots at the fish nearest the middle of the screen a few times a second.
    if game.demo then
        local reload = 1
        fx.every(root, function(dt)
            reload = reload - dt
            if reload > 0 then return true end
            reload = 0.35
            local best, bestDistance = nil, 4.5
            sea:each(function(fish)
                local p = fish.go.transform.position
                local d = math.sqrt(p.x * p.x + p.y * p.y)
                if d < bestDistance then best, bestDistance = fish, d end
            end)
            if best ~= nil then shoot(best.go.transform.position) end
        end)
    end

    game.keys = function()
        if Input.GetMouseButtonDown(0) and Camera.main ~= nil then
            local at = Camera.main:ScreenToWorldPoint(Input.mousePosition)
            shoot(Vector3(at.x, at.y, 0))
        end
    end
    game.back = function()
        Debug.Log(string.format("[brelk] round over: %d shots, %d caught, score %d", round.shots, round.caught, round.score))
        game.toLobby()
    end
    Debug.Log("[brelk] fishing round starts with " .. game.coins .. " coins")
end

return fishing
