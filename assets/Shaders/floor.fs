#version 330

// Floors face straight up, so their light is the same everywhere on them: the CPU works it out once per
// floor and it comes with the floor's instance (fragColour); a pixel only adds the view-dependent rim and
// the fog. Floors take no highlight and are opaque. The blob-shadow shader relights floors the same way.
in vec3 fragPosition;
flat in vec3 fragColour;       // colour x (ambient from above + sun on an upward face)

uniform vec3 rimColor;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogScaleBias;

out vec4 finalColor;

void main()
{
    vec3 toEye = viewPosition - fragPosition;
    float d2 = dot(toEye, toEye);
    float invDist = inversesqrt(max(d2, 1e-8));
    float rim = 1.0 - clamp(toEye.y * invDist, 0.0, 1.0);
    rim = rim * rim * rim;
    vec3 color = fragColour + rim * rimColor;
    float fog = clamp(d2 * invDist * fogScaleBias.x + fogScaleBias.y, 0.0, 1.0);
    fog = fog * fog * (3.0 - 2.0 * fog);
    finalColor = vec4(mix(color, fogColor, fog), 1.0);
}
