-- The game framework's entry module (brelk/main). The host calls main with the text the updater handed to
-- Launcher.CheckFinished. It shows a tank of fish loaded through the asset map and waits for R to restart.

local FishSprites = {
    "Brelk/Fish/Clownfish.png",
    "Brelk/Fish/BlueTang.png",
    "Brelk/Fish/Goldie.png",
    "Brelk/Fish/Puffer.png",
}

local function uiLine(parent, name, text, y, size)
    local go = GameObject(name)
    local rect = go:AddComponent(typeof(RectTransform))
    rect:SetParent(parent, false)
    rect.anchorMin = Vector2(0, 1)
    rect.anchorMax = Vector2(1, 1)
    rect.pivot = Vector2(0.5, 1)
    rect.sizeDelta = Vector2(0, size + 16)
    rect.anchoredPosition = Vector2(0, y)
    local label = go:AddComponent(typeof(Text))
    label.text = text
    label.fontSize = size
    label.color = Color(1, 1, 1, 1)
    label.alignment = TextAnchor.MiddleCenter
    return label
end

local function spriteIcon(parent, sprite, x)
    local go = GameObject("Icon " .. sprite.name)
    local rect = go:AddComponent(typeof(RectTransform))
    rect:SetParent(parent, false)
    rect.anchorMin = Vector2(0.5, 0)
    rect.anchorMax = Vector2(0.5, 0)
    rect.pivot = Vector2(0.5, 0)
    rect.sizeDelta = Vector2(96, 60)
    rect.anchoredPosition = Vector2(x, 24)
    local image = go:AddComponent(typeof(Image))
    image.sprite = sprite
    return image
end

-- The cannon's laser. FireLaser(target, seconds) fires it from the cannon at the foot of the tank to a world
-- point for a moment (0.35 s unless told), with sparks at both ends; whatever handles clicks calls it with the
-- clicked point, and F fires it at Goldie.
local Cannon = Vector3(0, -3.2, 0)
local laser
local fireSerial = 0

local function sparks(name, color, arc)
    local go = GameObject(name)
    local ps = go:AddComponent(typeof(ParticleSystem))
    ps.playOnAwake = false
    ps.maxParticles = 64
    ps.startLifetime = 0.3
    ps.startSpeed = 2.5
    ps.startSize = 0.12
    ps.startColor = color
    ps.emissionRate = 90
    ps.emitArc = arc
    ps.simulationSpace = ParticleSystemSimulationSpace.World
    ps:Stop()
    return go
end

local function makeLaser()
    local go = GameObject("Laser")
    local line = go:AddComponent(typeof(LineRenderer))
    line.startWidth = 0.09
    line.endWidth = 0.05
    line.startColor = Color(1, 0.35, 0.3, 1)
    line.endColor = Color(1, 0.85, 0.8, 1)
    local light = go:AddComponent(typeof(Light2D))
    light.color = Color(1, 0.25, 0.2, 1)
    light.intensity = 0.35
    local l = go:AddComponent(typeof(Laser.Laser2D))
    l.lightRadius = 0.3
    l.startParticles = sparks("LaserMuzzle", Color(1, 0.6, 0.3, 1), 90)
    l.endParticles = sparks("LaserHit", Color(1, 1, 0.6, 1), 360)
    l:SetEnable(false)
    return l
end

function FireLaser(target, seconds)
    if laser == nil or isnull(laser) then laser = makeLaser() end
    laser:SetEnable(true)
    laser:SetPositions(Cannon, Vector3(target.x, target.y, 0))
    fireSerial = fireSerial + 1
    local serial = fireSerial
    EnvHelper.MainBehaviour:StartCoroutine(function()
        local left = seconds or 0.35
        while left > 0 do
            left = left - Time.deltaTime
            coroutine.yield(nil)
        end
        -- A later shot keeps the beam on for its own time.
        if serial == fireSerial and not isnull(laser) then laser:SetEnable(false) end
    end)
    Debug.Log("[brelk] laser fired at " .. string.format("%.2f, %.2f", target.x, target.y))
end

local function waitForRestartKey()
    while true do
        if Input.GetKeyDown(KeyCode.R) then
            Debug.Log("[brelk] restart requested")
            Launcher.Instance:Restart()
            return
        end
        if Input.GetKeyDown(KeyCode.F) then FireLaser(Vector3(0.8, 0.5, 0)) end
        coroutine.yield(nil)
    end
end

function main(param)
    EnvHelper.GameName = "brelk"
    Debug.Log("[brelk] main(" .. tostring(param) .. ")")

    local splash = GameObject.Find("Application/SplashCanvas/splash")
    if splash ~= nil then splash:SetActive(false) end

    local ui = GameObject.Find("/Canvas/UIRoot/ui").transform
    for i = ui.childCount - 1, 0, -1 do
        Object.Destroy(ui:GetChild(i).gameObject)
    end

    local prefab = ResourceLoader.LoadObj("Brelk/Prefabs/FishTank.prefab")
    if isnull(prefab) then
        Debug.LogError("[brelk] the fish tank did not load")
    else
        local tank = Object.Instantiate(prefab)
        tank.name = "FishTank"
        Debug.Log("[brelk] fish tank with " .. tank.transform.childCount .. " fish")
    end

    local shown = 0
    for i, path in ipairs(FishSprites) do
        local sprite = ResourceLoader.LoadObj(typeof(Sprite), path)
        if not isnull(sprite) then
            spriteIcon(ui, sprite, (i - 2.5) * 120)
            shown = shown + 1
        end
    end
    Debug.Log("[brelk] " .. shown .. " sprites shown")

    uiLine(ui, "Title", "Shoal", -24, 44)
    uiLine(ui, "Hint", "press R to restart", -84, 22)

    EnvHelper.MainBehaviour:StartCoroutine(waitForRestartKey)
end
